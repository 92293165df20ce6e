using System.Diagnostics;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Raylib;

/// <summary>Opens outside links in the system browser: absolute http and https addresses only,
/// handed to the platform's opener as a single argument, never through a shell.</summary>
public static class LinkOpener
{
    /// <summary>The normalised address when <paramref name="url"/> may be opened, else null.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return null;
        }

        url = url.Trim();
        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return null;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return null;
        }

        return uri.AbsoluteUri;
    }

    /// <summary>The program and arguments that open a checked address on this system.</summary>
    public static ProcessStartInfo StartInfo(string checkedUrl)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }

        info.ArgumentList.Add(checkedUrl);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return info;
    }

    /// <summary>Shows an existing folder in the system's file manager, without a shell.</summary>
    public static bool OpenFolder(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"folder not opened: {e.Message}");
            return false;
        }

        if (!Directory.Exists(full))
        {
            Log.Warning($"folder not opened, it does not exist: {full}");
            return false;
        }

        var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(full);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open folder {full}: {e.Message}");
            return false;
        }
    }

    /// <summary>Opens the link; false (and a warning) when it is refused or no opener runs.</summary>
    public static bool Open(string? url)
    {
        var checkedUrl = Validate(url);
        if (checkedUrl is null)
        {
            Log.Warning($"link refused (only http and https open): {Describe(url)}");
            return false;
        }

        try
        {
            using var process = Process.Start(StartInfo(checkedUrl));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open link {checkedUrl}: {e.Message}");
            return false;
        }
    }

    private static string Describe(string? url) =>
        url is null ? "(none)" : url.Length > 80 ? url[..80] + "…" : url;
}
