namespace Kuvimo.Engine.Hosting;

/// <summary>Window and sound settings a backend may offer. A backend that implements this on
/// itself is used by <see cref="Platform.Display"/>; otherwise the values are only kept.</summary>
public interface IDisplaySettings
{
    /// <summary>Master volume, 0 to 1.</summary>
    float Volume { get; set; }

    bool Muted { get; set; }

    bool Fullscreen { get; set; }
}

/// <summary>Keeps the values and changes nothing (headless).</summary>
public sealed class NullDisplaySettings : IDisplaySettings
{
    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }
}

/// <summary>A backend that can show a folder in the system's file manager. The caller has checked
/// that the folder exists.</summary>
public interface IFolderOpener
{
    /// <summary>False when the file manager could not be started.</summary>
    bool OpenFolder(string path);
}
