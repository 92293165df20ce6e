using System.Collections;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Settings;

namespace Kuvimo.Ads;

/// <summary>The share routine of the result and end screens: a screenshot of the drawn frame in
/// the temporary cache folder, then the share panel with the invitation.</summary>
public static class ScreenshotShare
{
    public const string FileName = "shared img.png";
    public const string Subject = "Kuvimo Indonesia";
    public const string Invitation = "Ayo mainkan game Kuvimo Indonesia gratis di android kamu sekarang juga !";
    public const string DownloadHere = " Download disini -  ";

    /// <summary>The share text: the invitation, a line break and the store link.</summary>
    public static string ShareText => Invitation + Environment.NewLine + DownloadHere + GameSettings.Current.StorePageUrl;

    /// <summary>Start it with <c>StartRoutine(ScreenshotShare.TakeSSAndShare())</c>.</summary>
    public static IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var platform = (GameHost.Current ?? throw new InvalidOperationException("no game host")).Platform;
        var path = SaveScreenshot(platform);
        platform.Share(path, Subject, ShareText);
    }

    /// <summary>Writes the last drawn frame to "shared img.png", replacing the earlier one whole
    /// (written aside, then renamed over it). Null when there is no frame or it cannot be written.</summary>
    public static string? SaveScreenshot(Platform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var png = platform.CaptureScreenshot();
        if (png == null || png.Length == 0)
        {
            Log.Warning("no screenshot to share");
            return null;
        }

        var path = Path.Combine(platform.TemporaryCacheFolder, FileName);
        var partial = path + ".partial";
        try
        {
            Directory.CreateDirectory(platform.TemporaryCacheFolder);
            File.WriteAllBytes(partial, png);
            File.Move(partial, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot not saved: {e.Message}");
            TryDelete(partial);
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not remove {file}: {e.Message}");
        }
    }
}
