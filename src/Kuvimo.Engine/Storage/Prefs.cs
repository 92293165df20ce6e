using Kuvimo.Engine.Hosting;

namespace Kuvimo.Engine.Storage;

/// <summary>The game's preference store, reached statically. Starts as an in-memory store so
/// code that runs before the host picks a file (and tests) never fails.</summary>
public static class Prefs
{
    private static PreferenceStore current = new();

    public static PreferenceStore Current => Volatile.Read(ref current);

    /// <summary>Makes <paramref name="store"/> the current store and returns the previous one
    /// (not disposed: its owner decides).</summary>
    public static PreferenceStore Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Interlocked.Exchange(ref current, store);
    }

    /// <summary>Makes a fresh in-memory store current (tests) and returns it.</summary>
    public static PreferenceStore UseInMemory()
    {
        var store = new PreferenceStore();
        Use(store);
        return store;
    }

    /// <summary>Opens the store file (by default <c>prefs.json</c> in the host's data folder),
    /// makes it current and hooks it to the host: woken at the end of every frame, flushed
    /// and closed when the game quits.</summary>
    public static PreferenceStore Open(GameHost host, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var store = new PreferenceStore(filePath ?? Path.Combine(host.Platform.DataFolder, "prefs.json"));
        Use(store);
        host.FrameEnded += store.Tick;
        host.Quitting += store.Dispose;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string? value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static bool Save() => Current.Save();

    /// <inheritdoc cref="PreferenceStore.Tick"/>
    public static void Tick() => Current.Tick();

    /// <inheritdoc cref="PreferenceStore.Flush"/>
    public static bool Flush() => Current.Flush();
}
