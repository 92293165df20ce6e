using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Hosting;

/// <summary>Folders and system services of the host.</summary>
public sealed class Platform
{
    private readonly GameHost host;

    internal Platform(GameHost host, HostOptions options)
    {
        this.host = host;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "kuvimo-" + Environment.ProcessId);
        ShippedDataFolder = options.ShippedDataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        TemporaryCacheFolder = Path.Combine(DataFolder, "tmp");
    }

    /// <summary>Writable folder of the player's data (prefs, bundle cache, logs).</summary>
    public string DataFolder { get; }

    /// <summary>Read-only data shipped beside the executable.</summary>
    public string ShippedDataFolder { get; }

    public string TemporaryCacheFolder { get; }

    /// <summary>Links handed on, for tests.</summary>
    public List<string> OpenedLinks { get; } = [];

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public bool OpenLink(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"link refused (only http and https open): {url}");
            return false;
        }

        OpenedLinks.Add(uri.AbsoluteUri);
        try
        {
            host.Backend.OpenUrl(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"link not opened: {e.Message}");
            return false;
        }
    }

    public void SetClipboard(string text) => host.Backend.SetClipboard(text);

    public string? GetClipboard() => host.Backend.GetClipboard();

    /// <summary>The last drawn frame as a 24-bit RGB PNG, or null headless.</summary>
    public byte[]? CaptureScreenshot() => host.Backend.CapturePng();

    public void Quit() => host.RequestQuit();
}

public sealed class HostOptions
{
    public string? DataFolder { get; init; }

    public string? ShippedDataFolder { get; init; }
}
