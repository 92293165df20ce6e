using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Hosting;

/// <summary>Folders and system services of the host.</summary>
public sealed class Platform
{
    private readonly GameHost host;
    private readonly NullDisplaySettings keptDisplay = new();

    internal Platform(GameHost host, HostOptions options)
    {
        this.host = host;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "kuvimo-" + Environment.ProcessId);
        ShippedDataFolder = options.ShippedDataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        TemporaryCacheFolder = Path.Combine(DataFolder, "tmp");
        TimeProvider = options.TimeProvider ?? TimeProvider.System;
    }

    /// <summary>Source of the local date and time (a manual one in tests).</summary>
    public TimeProvider TimeProvider { get; set; }

    /// <summary>The local date and time.</summary>
    public DateTime LocalNow => TimeProvider.GetLocalNow().DateTime;

    /// <summary>Volume, mute and full screen: the backend's own when it offers them, otherwise
    /// kept values that change nothing.</summary>
    public IDisplaySettings Display => host.Backend as IDisplaySettings ?? keptDisplay;

    /// <summary>Folders handed on, for tests.</summary>
    public List<string> OpenedFolders { get; } = [];

    /// <summary>Shares shown, oldest first, for tests.</summary>
    public List<ShareRequest> Shares { get; } = [];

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
            if (host.Backend.OpenUrl(uri))
            {
                return true;
            }

            Log.Warning($"link not opened: no browser could be started for {uri.AbsoluteUri}");
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"link not opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Shows an existing folder in the system's file manager; false when it does not
    /// exist or the backend cannot show folders.</summary>
    public bool OpenFolder(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Directory.Exists(path))
        {
            Log.Warning($"folder not opened (missing): {path}");
            return false;
        }

        var full = Path.GetFullPath(path);
        OpenedFolders.Add(full);
        if (host.Backend is not IFolderOpener opener)
        {
            return false;
        }

        try
        {
            return opener.OpenFolder(full);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"folder not opened: {e.Message}");
            return false;
        }
    }

    /// <summary>The desktop's share sheet: there is none, so an in-game panel shows the subject and
    /// the text with a copy button and, when a file is attached, a button that opens its folder.</summary>
    public void Share(string? filePath, string subject, string text)
    {
        var request = new ShareRequest(filePath, subject, text);
        Shares.Add(request);
        UI.SharePanel.Show(request);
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

    /// <summary>Source of the local date and time; the system's when absent.</summary>
    public TimeProvider? TimeProvider { get; init; }
}

/// <summary>One share: the attached file (or none), its subject and its text.</summary>
public sealed record ShareRequest(string? FilePath, string Subject, string Text);
