using Kuvimo.Catalogue;

namespace Kuvimo.Content;

/// <summary>A genre's bundle: its name in the manifest and where a bundle request fetches it.</summary>
public class AssetBundleInfo
{
    public GenreEnum item { get; set; }

    /// <summary>Null for a genre without a bundle.</summary>
    public string? bundleName { get; set; }

    /// <summary>Null for a genre without a bundle.</summary>
    public string? bundleUrl { get; set; }
}
