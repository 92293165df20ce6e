using System.Text.Json;
using System.Text.Json.Serialization;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Menus;

/// <summary>Volume, mute and full screen, kept in "display.json" in the data folder (not in the
/// preference store, whose keys are fixed).</summary>
public sealed class DisplayPreferences
{
    public const string FileName = "display.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f), 2) : 1f;
    }

    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }

    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FileName);

    /// <summary>Reads the file; a missing or unreadable one gives the defaults (with a warning
    /// when it exists but is bad).</summary>
    public static DisplayPreferences Load(string path)
    {
        if (!File.Exists(path))
        {
            return new DisplayPreferences();
        }

        try
        {
            return JsonSerializer.Deserialize<DisplayPreferences>(File.ReadAllText(path), Json) ?? new DisplayPreferences();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"display settings {path} not read ({e.Message}); using defaults");
            return new DisplayPreferences();
        }
    }

    /// <summary>Writes the file whole: to a side file first, then renamed over the old one.</summary>
    public bool Save(string path)
    {
        var partial = path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            File.WriteAllText(partial, JsonSerializer.Serialize(this, Json));
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"display settings {path} not saved: {e.Message}");
            return false;
        }
    }

    public void ApplyTo(IDisplaySettings display)
    {
        ArgumentNullException.ThrowIfNull(display);
        display.Volume = Volume;
        display.Muted = Muted;
        if (display.Fullscreen != Fullscreen)
        {
            display.Fullscreen = Fullscreen;
        }
    }

    /// <summary>Reads the host's file and applies it. The desktop start calls this before its
    /// command-line switches; the menu calls it for a host that did not.</summary>
    public static DisplayPreferences ApplyAtStart(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        appliedFor.SetTarget(host);
        var prefs = Load(PathIn(host.Platform.DataFolder));
        prefs.ApplyTo(host.Platform.Display);
        return prefs;
    }

    /// <summary>Applies the file once per host.</summary>
    public static void EnsureApplied(GameHost host)
    {
        if (!appliedFor.TryGetTarget(out var done) || !ReferenceEquals(done, host))
        {
            ApplyAtStart(host);
        }
    }

    private static readonly WeakReference<GameHost> appliedFor = new(null!);
}
