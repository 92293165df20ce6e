using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kuvimo.Engine.Bundles;

/// <summary>One bundle's entry in the manifest.</summary>
public readonly record struct ManifestEntry(VersionHash Hash, long Size);

/// <summary>The bundle manifest: each bundle's version hash and byte length.
/// JSON: <c>{"bundles": {"pop": {"hash": "&lt;32 hex&gt;", "size": 123}, …}}</c>.</summary>
public sealed class BundleManifest
{
    private readonly SortedDictionary<string, ManifestEntry> entries;

    public BundleManifest(IEnumerable<KeyValuePair<string, ManifestEntry>> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        entries = new SortedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var (name, entry) in bundles)
        {
            entries[name] = entry;
        }
    }

    /// <summary>The names of all bundles, in ordinal order.</summary>
    public IReadOnlyList<string> GetAllBundles() => entries.Keys.ToArray();

    /// <summary>The version hash of a bundle, or <see cref="VersionHash.Empty"/> when the manifest does not list it.</summary>
    public VersionHash GetBundleHash(string name) => entries.TryGetValue(name, out var entry) ? entry.Hash : VersionHash.Empty;

    /// <summary>The byte length of a bundle, or null when the manifest does not list it.</summary>
    public long? GetBundleSize(string name) => entries.TryGetValue(name, out var entry) && entry.Size > 0 ? entry.Size : null;

    public bool Contains(string name) => entries.ContainsKey(name);

    public static bool TryParse(string json, out BundleManifest? manifest)
    {
        manifest = null;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject root || root["bundles"] is not JsonObject bundles)
            {
                return false;
            }

            var list = new List<KeyValuePair<string, ManifestEntry>>();
            foreach (var (name, node) in bundles)
            {
                if (node is not JsonObject item || item["hash"] is not JsonValue hashValue
                    || !hashValue.TryGetValue<string>(out var hashText) || !VersionHash.TryParse(hashText, out var hash))
                {
                    return false;
                }

                long size = 0;
                if (item["size"] is JsonValue sizeValue && !sizeValue.TryGetValue(out size))
                {
                    return false;
                }

                list.Add(new(name, new ManifestEntry(hash, Math.Max(0, size))));
            }

            manifest = new BundleManifest(list);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Also a bundle named twice (ArgumentException) and a text that is no valid Unicode
            // (InvalidOperationException): no manifest rather than a crash of the update check.
            manifest = null;
            return false;
        }
    }

    public string ToJson()
    {
        var bundles = new JsonObject();
        foreach (var (name, entry) in entries)
        {
            bundles[name] = new JsonObject { ["hash"] = entry.Hash.ToString(), ["size"] = entry.Size };
        }

        return new JsonObject { ["bundles"] = bundles }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A readable listing, for logs: "pop 0123… (123 bytes), …".</summary>
    public override string ToString()
    {
        var text = new StringBuilder("manifest:");
        foreach (var (name, entry) in entries)
        {
            text.Append(' ').Append(name).Append('=').Append(entry.Hash).Append(" (").Append(entry.Size).Append(" bytes);");
        }

        return text.ToString();
    }
}
