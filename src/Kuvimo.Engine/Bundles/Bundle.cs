using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Bundles;

/// <summary>An opened bundle: audio clips and text assets in a zip archive (see <see cref="BundleFormat"/>).
/// Opening checks the whole archive (safe names, no links, a readable index). Clips taken from a
/// bundle own their bytes, so they stay usable after <see cref="Unload"/>.</summary>
public sealed class Bundle : IDisposable
{
    private readonly Lock gate = new();
    private readonly ReaderWriterLockSlim readers = new();
    private readonly Dictionary<string, (long Offset, int Length)> stored;
    private readonly Stream stream;
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> texts;
    private readonly List<(BundleClipEntry Info, ZipArchiveEntry Entry, AudioFormat Format)> clips;
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle? handle;
    private bool unloaded;

    private Bundle(Stream stream, string source)
    {
        this.stream = stream;
        Source = source;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            ArchivePaths.CheckArchive(archive);
            // Taken once, here: the stream's own handle getter flushes and seeks its buffer, which is
            // not safe while other threads read, while positional reads on the raw handle are.
            handle = (stream as FileStream)?.SafeFileHandle;
            stored = handle is null ? [] : StoredEntries.Map(handle);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (!entries.TryAdd(entry.FullName, entry))
                {
                    throw new InvalidBundleException($"Entry '{entry.FullName}' appears twice.");
                }
            }

            if (!entries.TryGetValue(BundleFormat.IndexEntry, out var indexEntry))
            {
                throw new InvalidBundleException("The archive has no bundle.json.");
            }

            var index = ReadIndex(indexEntry);
            Name = index.Name;
            clips = [];
            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var clip in index.Clips)
            {
                if (!BundleFormat.IsValidAssetName(clip.Name) || !entries.TryGetValue(clip.File, out var entry)
                    || !clip.File.StartsWith(BundleFormat.AudioFolder, StringComparison.Ordinal) || !listed.Add(clip.File))
                {
                    throw new InvalidBundleException($"Clip '{clip.Name}' has no valid audio entry.");
                }

                var format = AudioClip.FormatFromExtension(Path.GetExtension(clip.File))
                    ?? throw new InvalidBundleException($"Clip '{clip.Name}' has an unknown audio format.");
                clips.Add((clip, entry, format));
            }

            texts = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var (fullName, entry) in entries)
            {
                if (fullName.StartsWith(BundleFormat.TextFolder, StringComparison.Ordinal) && fullName.Length > BundleFormat.TextFolder.Length)
                {
                    texts[fullName[BundleFormat.TextFolder.Length..]] = entry;
                }
            }
        }
        catch (Exception e) when (e is InvalidBundleException or UnsafeArchiveException or InvalidDataException or JsonException or IOException or NotSupportedException or ArgumentException)
        {
            stream.Dispose();
            throw e is InvalidBundleException ib ? ib : new InvalidBundleException($"Not a valid bundle: {e.Message}", e);
        }
    }

    /// <summary>The bundle's name from its index ("pop", "defaultmusic", …).</summary>
    public string Name { get; }

    /// <summary>Where it was opened from (a file path, or "memory").</summary>
    public string Source { get; }

    public bool IsLoaded => !unloaded;

    public IReadOnlyList<string> ClipNames => clips.Select(c => c.Info.Name).ToArray();

    public IReadOnlyList<string> TextAssetNames => texts.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Opens a bundle file; throws <see cref="InvalidBundleException"/> when it is not one.</summary>
    public static Bundle Open(string path)
    {
        FileStream file;
        try
        {
            // A small buffer: clip bodies are read straight into their arrays, only headers go through it.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidBundleException($"Bundle file cannot be read: {e.Message}", e);
        }

        return new Bundle(file, path);
    }

    public static Bundle Open(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Bundle(new MemoryStream(data, writable: false), "memory");
    }

    public static bool TryOpen(string path, out Bundle? bundle, out string? error)
    {
        try
        {
            bundle = Open(path);
            error = null;
            return true;
        }
        catch (InvalidBundleException e)
        {
            bundle = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A text asset (UTF-8), or null when the bundle has none of that name or it cannot be read.</summary>
    public string? LoadText(string name)
    {
        lock (gate)
        {
            if (unloaded || !texts.TryGetValue(name, out var entry))
            {
                return null;
            }

            try
            {
                return Encoding.UTF8.GetString(ReadEntry(entry));
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"Bundle '{Name}': text '{name}' unreadable: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>The manifest of a manifest bundle, or null when it has none or it does not parse.</summary>
    public BundleManifest? LoadManifest()
    {
        var text = LoadText(BundleFormat.ManifestAsset);
        return text is null ? null : BundleManifest.TryParse(text, out var manifest) ? manifest : null;
    }

    /// <summary>Reads every clip on this thread, in index order.</summary>
    public IReadOnlyList<AudioClip> LoadAllClips()
    {
        var result = new List<AudioClip>(clips.Count);
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = LoadClip(i);
            if (clip is not null)
            {
                result.Add(clip);
            }
        }

        return result;
    }

    /// <summary>Reads every clip in the background; the operation reports progress and completes on the main thread.</summary>
    public ClipLoadOperation LoadAllClipsAsync()
    {
        var operation = new ClipLoadOperation(this, clips.Count);
        operation.Start();
        return operation;
    }

    /// <summary>Closes the archive. Clips already taken keep their bytes.</summary>
    public void Unload()
    {
        lock (gate)
        {
            readers.EnterWriteLock();
            try
            {
                if (unloaded)
                {
                    return;
                }

                unloaded = true;
                archive.Dispose();
                stream.Dispose();
            }
            finally
            {
                readers.ExitWriteLock();
            }
        }
    }

    public void Dispose() => Unload();

    public override string ToString() => $"{Name} ({clips.Count} clips, {texts.Count} texts)";

    /// <summary>Reads one clip; safe to call from several threads at once.</summary>
    internal AudioClip? LoadClip(int position)
    {
        var (info, entry, format) = clips[position];
        if (stored.TryGetValue(entry.FullName, out var place) && handle is not null)
        {
            readers.EnterReadLock();
            try
            {
                if (unloaded)
                {
                    return null;
                }

                var data = GC.AllocateUninitializedArray<byte>(place.Length);
                StoredEntries.ReadAll(handle, data, place.Offset);
                return new AudioClip(info.Name, info.Length > 0 ? info.Length : AudioInfo.LengthOf(format, data), format, data);
            }
            catch (IOException e)
            {
                Log.Warning($"Bundle '{Name}': clip '{info.Name}' unreadable: {e.Message}");
                return null;
            }
            finally
            {
                readers.ExitReadLock();
            }
        }

        lock (gate)
        {
            if (unloaded)
            {
                return null;
            }

            try
            {
                var data = ReadEntry(entry);
                var length = info.Length > 0 ? info.Length : AudioInfo.LengthOf(format, data);
                return new AudioClip(info.Name, length, format, data);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.Warning($"Bundle '{Name}': clip '{info.Name}' unreadable: {e.Message}");
                return null;
            }
        }
    }

    private static BundleIndex ReadIndex(ZipArchiveEntry entry)
    {
        var index = JsonSerializer.Deserialize<BundleIndex>(ReadEntry(entry), BundleFormat.Json)
            ?? throw new InvalidBundleException("bundle.json is empty.");
        if (index.Format != BundleFormat.Version)
        {
            throw new InvalidBundleException($"Bundle format {index.Format} is not supported.");
        }

        if (!BundleFormat.IsValidAssetName(index.Name))
        {
            throw new InvalidBundleException("bundle.json has no valid name.");
        }

        index.Clips ??= [];
        return index;
    }

    /// <summary>An entry's bytes. The sizes in a zip's headers come from outside: an entry that
    /// holds fewer or more bytes than its header says is unreadable (<see cref="InvalidDataException"/>),
    /// and a header that claims a huge size costs only the bytes that really arrive.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        const int TrustedSize = 16 << 20;
        var declared = entry.Length;
        if (declared > int.MaxValue || declared < 0)
        {
            throw new InvalidDataException($"Entry '{entry.FullName}' is too large.");
        }

        try
        {
            using var input = entry.Open();
            byte[] data;
            if (declared <= TrustedSize)
            {
                data = new byte[declared];
                input.ReadExactly(data);
            }
            else
            {
                using var grown = new MemoryStream(TrustedSize);
                input.CopyTo(grown);
                if (grown.Length != declared)
                {
                    throw new InvalidDataException($"Entry '{entry.FullName}' holds {grown.Length} bytes, not the {declared} its header says.");
                }

                data = grown.ToArray();
            }

            if (input.ReadByte() >= 0)
            {
                throw new InvalidDataException($"Entry '{entry.FullName}' holds more bytes than its header says.");
            }

            return data;
        }
        catch (IOException e)
        {
            // A cut or lying entry ends early (EndOfStreamException): unreadable, like a bad checksum.
            throw new InvalidDataException($"Entry '{entry.FullName}' cannot be read: {e.Message}", e);
        }
    }
}
