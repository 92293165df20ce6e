using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Bundles;

/// <summary>Downloaded bundles on disk, keyed by (URL, version hash). An entry exists only for a
/// body that was complete, hashed to its version and opened as a valid bundle: downloads go to a
/// partial file, are checked, and are installed by rename.
/// Layout: <c>ROOT/&lt;hash of URL&gt;/&lt;version&gt;.bundle</c>, with the URL in <c>url.txt</c>.</summary>
public sealed class BundleCache
{
    private const string BundleExtension = ".bundle";
    private const string PartialExtension = ".partial";
    private static BundleCache? current;

    public BundleCache(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The cache that bundle requests use unless given another. The composition root
    /// points it into the data folder; until then it lives in the system's temporary folder.</summary>
    public static BundleCache Current
    {
        get => current ??= new BundleCache(Path.Combine(Path.GetTempPath(), "kuvimo", "bundles"));
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Root { get; }

    /// <summary>Whether the cache holds the bundle at <paramref name="url"/> at <paramref name="hash"/>.</summary>
    public bool IsCached(string url, VersionHash hash) => !hash.IsEmpty && File.Exists(EntryPath(url, hash));

    /// <summary>The versions of <paramref name="url"/> that the cache holds.</summary>
    public IReadOnlyList<VersionHash> GetCachedVersions(string url)
    {
        var folder = UrlFolder(url);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var versions = new List<VersionHash>();
        foreach (var file in Directory.EnumerateFiles(folder, "*" + BundleExtension))
        {
            if (VersionHash.TryParse(Path.GetFileNameWithoutExtension(file), out var hash))
            {
                versions.Add(hash);
            }
        }

        return versions;
    }

    /// <summary>Removes every version of <paramref name="url"/> except <paramref name="keep"/>; called
    /// once <paramref name="keep"/> is installed and recorded, so the cache stays bounded.</summary>
    public void RemoveOtherVersions(string url, VersionHash keep)
    {
        foreach (var version in GetCachedVersions(url))
        {
            if (version != keep)
            {
                Remove(url, version);
            }
        }
    }

    public void Remove(string url, VersionHash hash)
    {
        try
        {
            File.Delete(EntryPath(url, hash));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle cache: could not remove {hash} of {url}: {e.Message}");
        }
    }

    /// <summary>Deletes partial files that a crashed run left behind.</summary>
    public void RemoveStalePartials(TimeSpan olderThan)
    {
        if (!Directory.Exists(Root))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(Root, "*" + PartialExtension, SearchOption.AllDirectories))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > olderThan)
                {
                    File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Bundle cache: could not remove {file}: {e.Message}");
            }
        }
    }

    internal string EntryPath(string url, VersionHash hash) => Path.Combine(UrlFolder(url), hash + BundleExtension);

    internal string CreatePartialPath(string url, VersionHash hash)
    {
        var folder = UrlFolder(url);
        Directory.CreateDirectory(folder);
        var record = Path.Combine(folder, "url.txt");
        if (!File.Exists(record))
        {
            File.WriteAllText(record, url);
        }

        return Path.Combine(folder, $"{hash}.{Guid.NewGuid():N}{PartialExtension}");
    }

    /// <summary>Checks a finished partial file and installs it by rename; deletes it on any failure.</summary>
    internal bool Install(string partialPath, string url, VersionHash requested, VersionHash actual, long? expectedSize, out string? error)
    {
        try
        {
            var length = new FileInfo(partialPath).Length;
            if (expectedSize is { } size && size != length)
            {
                error = $"The bundle has {length} bytes, the manifest says {size}.";
                return false;
            }

            if (actual != requested)
            {
                error = $"The bundle's bytes hash to {actual}, not to the requested version {requested}.";
                return false;
            }

            using (Bundle.Open(partialPath))
            {
                // Opening checks the archive, its names and its index.
            }

            File.Move(partialPath, EntryPath(url, requested), overwrite: true);
            error = null;
            return true;
        }
        catch (InvalidBundleException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The bundle could not be stored: {e.Message}";
            return false;
        }
        finally
        {
            TryDelete(partialPath);
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle cache: could not remove {path}: {e.Message}");
        }
    }

    private string UrlFolder(string url) => Path.Combine(Root, VersionHash.Compute(url).ToString());
}
