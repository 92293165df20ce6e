using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuvimo.Engine.Bundles;

/// <summary>Raised when a file is not a readable bundle.</summary>
public class InvalidBundleException : Exception
{
    public InvalidBundleException(string message)
        : base(message)
    {
    }

    public InvalidBundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>The layout of a bundle archive.</summary>
public static class BundleFormat
{
    public const int Version = 1;
    public const string IndexEntry = "bundle.json";
    public const string AudioFolder = "audio/";
    public const string TextFolder = "text/";

    /// <summary>The text asset of the manifest bundle.</summary>
    public const string ManifestAsset = "manifest";

    /// <summary>The text asset with a genre bundle's song list.</summary>
    public const string SongListAsset = "musiclist";

    /// <summary>Whether a clip or asset name can stand as one path segment of an archive.</summary>
    public static bool IsValidAssetName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 200 && !name.Contains('/', StringComparison.Ordinal) && ArchivePaths.IsSafeRelativeName(name);

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,

        // Generated metadata: every bundle open reads an index, and reflection would cost each start its warm-up.
        TypeInfoResolver = BundleJson.Default,
    };
}

[JsonSerializable(typeof(BundleIndex))]
internal sealed partial class BundleJson : JsonSerializerContext;

/// <summary>The index of a bundle: <c>bundle.json</c>.</summary>
public sealed class BundleIndex
{
    public int Format { get; set; } = BundleFormat.Version;

    public string Name { get; set; } = string.Empty;

    public List<BundleClipEntry> Clips { get; set; } = [];
}

public sealed class BundleClipEntry
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The archive entry, <c>audio/&lt;name&gt;.&lt;ext&gt;</c>.</summary>
    public string File { get; set; } = string.Empty;

    /// <summary>Length in seconds.</summary>
    public float Length { get; set; }
}
