using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.Content;

/// <summary>What a genre card asks of the content side: the run's manifest, the genre's bundle
/// address, the bundle cache and the installed version hash.</summary>
internal static class CardContent
{
    /// <summary>The manifest of this run, if the start-up check fetched one.</summary>
    internal static BundleManifest? Manifest
    {
        get => CheckforUpdate.manifest;
        set => CheckforUpdate.manifest = value;
    }

    public static VersionHash? ManifestHash(GenreEnum genre)
    {
        var manifest = Manifest;
        var name = GenreEnumHelper.GetAssetBundleInfo(genre).bundleName;
        if (manifest == null || name == null)
        {
            return null;
        }

        // A manifest that does not name the genre offers no version of it.
        var hash = manifest.GetBundleHash(name);
        return hash.IsEmpty ? null : hash;
    }

    public static long? ManifestSize(GenreEnum genre) =>
        GenreEnumHelper.GetAssetBundleInfo(genre).bundleName is { } name ? Manifest?.GetBundleSize(name) : null;

    public static string? BundleUrl(GenreEnum genre) => GenreEnumHelper.GetAssetBundleInfo(genre).bundleUrl;

    public static bool IsCached(GenreEnum genre, VersionHash hash)
    {
        var url = BundleUrl(genre);
        return url != null && BundleCache.Current.IsCached(url, hash);
    }

    public static string GetCurrentHash(GenreEnum genre) => AssetBundleHelper.GetCurrentHash(genre);

    public static void SetCurrentHash(GenreEnum genre, string hash) => AssetBundleHelper.SetCurrentHash(genre, hash);
}
