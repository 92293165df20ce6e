using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Storage;

/// <summary>Persistent integers and texts by key, kept in a JSON file
/// (<c>{"Coins": 120, "LastClaimed": "…"}</c>). A write is visible at once; <see cref="Save"/>
/// makes every write durable before it returns; other writes are written by a background writer
/// soon after (<see cref="Tick"/> wakes it, <see cref="Flush"/> and <see cref="Dispose"/> finish
/// it), so the frame loop never waits on the disk except in <see cref="Save"/>.</summary>
/// <remarks>Safe to call from any thread; the game calls it from the main thread only.</remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Smallest gap between two background writes, so a write every frame does not
    /// keep the disk busy. Together with the writer's idle poll this bounds the loss window.</summary>
    private static readonly TimeSpan MinWriteGap = TimeSpan.FromMilliseconds(200);

    /// <summary>The writer also looks for unsaved writes this often when nobody ticks.</summary>
    private static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(500);

    private readonly Lock gate = new();
    private readonly Lock fileGate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();
    private Thread? writer;
    private long version;
    private long durableVersion;
    private int wakePending;
    private bool disposed;
    private bool failing;
    private bool currentFileGood;

    /// <summary>An in-memory store: nothing is read or written to disk.</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store kept in <paramref name="filePath"/> (its folder is created when missing).
    /// An unreadable file is set aside and the store starts from the backup or from defaults.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        path = Path.GetFullPath(filePath);
        Load();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public static PreferenceStore InMemory() => new();

    /// <summary>The store's file, or null for an in-memory store.</summary>
    public string? FilePath => path;

    public string? BackupPath => path is null ? null : path + ".bak";

    /// <summary>Whether some write is not yet on disk (always false in memory).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return path is not null && version != durableVersion;
            }
        }
    }

    /// <summary>Where the values came from when the store was opened.</summary>
    public PreferenceSource LoadedFrom { get; private set; } = PreferenceSource.Defaults;

    /// <summary>Files set aside because they could not be read, in the order found.</summary>
    public IReadOnlyList<string> SetAside => setAside;

    private readonly List<string> setAside = [];

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.Text is not null ? v.Text : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Value(value, null));

    /// <summary>A null text is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Put(key, new Value(0, value ?? string.Empty));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                version++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                version++;
            }
        }
    }

    /// <summary>The keys held, in ordinal order (for diagnostics and tests).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = values.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>Makes every write so far durable before it returns. On failure the writes stay
    /// in memory, a warning is logged, the background writer keeps trying and false is returned.</summary>
    public bool Save() => WriteNow(force: true);

    /// <summary>Cheap, for the frame loop: wakes the background writer when something is unsaved.
    /// Never touches the disk.</summary>
    public void Tick()
    {
        if (path is null || Volatile.Read(ref durableVersion) == Volatile.Read(ref version))
        {
            return;
        }

        EnsureWriter();
        if (Interlocked.Exchange(ref wakePending, 1) == 0)
        {
            try
            {
                wake.Release();
            }
            catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
            {
                // Already awake or shut down: nothing to signal.
            }
        }
    }

    /// <summary>Writes what is unsaved, if anything (for exit and for tests).</summary>
    public bool Flush() => WriteNow(force: false);

    /// <summary>Stops the background writer and writes what is unsaved. The store stays usable
    /// in memory and <see cref="Save"/> still writes.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            running = writer;
        }

        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        stop.Cancel();
        running?.Join();
        Flush();
        stop.Dispose();
        wake.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush();

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            values[key] = value;
            version++;
        }
    }

    private void EnsureWriter()
    {
        if (writer is not null)
        {
            return;
        }

        lock (gate)
        {
            if (writer is not null || disposed)
            {
                return;
            }

            writer = new Thread(WriterLoop) { IsBackground = true, Name = "Kuvimo prefs writer" };
            writer.Start();
        }
    }

    private void WriterLoop()
    {
        var token = stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                wake.Wait(IdlePoll, token);
                Interlocked.Exchange(ref wakePending, 0);
                WriteNow(force: false);
                token.WaitHandle.WaitOne(MinWriteGap);
            }
        }
        catch (OperationCanceledException)
        {
            // Dispose finishes the last write itself.
        }
    }

    private bool WriteNow(bool force)
    {
        if (path is null)
        {
            return true;
        }

        lock (fileGate)
        {
            byte[] bytes;
            long snapshot;
            lock (gate)
            {
                snapshot = version;
                if (!force && snapshot == durableVersion)
                {
                    return true;
                }

                bytes = Serialize(values);
            }

            try
            {
                WriteFile(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    if (!failing)
                    {
                        Log.Warning($"Preferences not saved to {path}: {e.Message}");
                    }

                    failing = true;
                }

                return false;
            }

            lock (gate)
            {
                if (failing)
                {
                    Log.Info($"Preferences saved to {path} again");
                }

                failing = false;
                durableVersion = Math.Max(durableVersion, snapshot);
            }

            return true;
        }
    }

    private void WriteFile(byte[] bytes)
    {
        var target = path!;
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var backup = target + ".bak";

        // The backup is a full copy made before the swap, so the main file is never missing.
        if (currentFileGood && File.Exists(target))
        {
            var backupTemp = backup + ".tmp";
            File.Copy(target, backupTemp, overwrite: true);
            SyncFile(backupTemp);
            File.Move(backupTemp, backup, overwrite: true);
        }

        var temp = target + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, target, overwrite: true);
        currentFileGood = true;
        DirectorySync.Sync(folder);
    }

    private static void SyncFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    private static byte[] Serialize(Dictionary<string, Value> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + (keys.Length * 32));
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in keys)
            {
                var v = values[key];
                if (v.Text is null)
                {
                    json.WriteNumber(key, v.Number);
                }
                else
                {
                    json.WriteString(key, v.Text);
                }
            }

            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        var target = path!;
        var backup = target + ".bak";

        if (File.Exists(target))
        {
            if (TryRead(target, out var main, out var why))
            {
                Fill(main);
                currentFileGood = true;
                LoadedFrom = PreferenceSource.File;
                return;
            }

            var aside = MoveAside(target);
            Log.Warning($"Preferences file {target} is unreadable ({why}); kept as {aside ?? "(could not move it)"}");
        }

        if (File.Exists(backup))
        {
            if (TryRead(backup, out var saved, out var why))
            {
                Fill(saved);
                LoadedFrom = PreferenceSource.Backup;
                Log.Warning($"Preferences restored from backup {backup}");

                // The next save must write the main file before it may replace this backup.
                version = 1;
                return;
            }

            var aside = MoveAside(backup);
            Log.Warning($"Preferences backup {backup} is unreadable ({why}); kept as {aside ?? "(could not move it)"}");
        }

        if (setAside.Count > 0)
        {
            Log.Warning("Preferences start from defaults");
        }
    }

    private void Fill(Dictionary<string, Value> read)
    {
        foreach (var (key, value) in read)
        {
            values[key] = value;
        }
    }

    private static bool TryRead(string file, out Dictionary<string, Value> read, out string why)
    {
        read = new Dictionary<string, Value>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // The parser checks structure only; a name or text that is no valid Unicode
                // fails when read, and costs only its own key.
                string name;
                string? text = null;
                try
                {
                    name = member.Name;
                    text = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : null;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning($"Preferences file {file} holds a key or text that is not valid Unicode; ignored");
                    continue;
                }

                if (text is not null)
                {
                    read[name] = new Value(0, text);
                }
                else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var n))
                {
                    read[name] = new Value(n, null);
                }
                else
                {
                    // One odd value does not cost the player the rest of the store.
                    Log.Warning($"Preferences key \"{name}\" in {file} is neither a 32-bit integer nor a text; ignored");
                }
            }
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }

        why = string.Empty;
        return true;
    }

    private string? MoveAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{file}.corrupt-{stamp}";
        for (var i = 1; File.Exists(aside); i++)
        {
            aside = $"{file}.corrupt-{stamp}-{i}";
        }

        try
        {
            File.Move(file, aside);
            setAside.Add(aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not set aside {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>An integer when <see cref="Text"/> is null, else a text.</summary>
    private readonly record struct Value(int Number, string? Text);
}

public enum PreferenceSource
{
    /// <summary>No readable file: the store started empty.</summary>
    Defaults,
    File,
    Backup,
}
