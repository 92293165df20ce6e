using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Settings;

namespace Kuvimo.Content;

/// <summary>What a genre card asks of the content side: the run's manifest, the genre's bundle
/// address, the bundle cache and the installed version hash.</summary>
internal static class CardContent
{
    /// <summary>The manifest of this run, if the start-up check fetched one.</summary>
    internal static BundleManifest? Manifest { get; set; }

    public static VersionHash? ManifestHash(GenreEnum genre)
    {
        var manifest = Manifest;
        if (manifest == null)
        {
            return null;
        }

        // A manifest that does not name the genre offers no version of it.
        var hash = manifest.GetBundleHash(BundleName(genre));
        return hash.IsEmpty ? null : hash;
    }

    public static long? ManifestSize(GenreEnum genre) => Manifest?.GetBundleSize(BundleName(genre));

    public static string? BundleUrl(GenreEnum genre) => GameSettings.Current.GenreUrl(GenreEnumHelper.GetName(genre) ?? string.Empty);

    public static bool IsCached(GenreEnum genre, VersionHash hash)
    {
        var url = BundleUrl(genre);
        return url != null && BundleCache.Current.IsCached(url, hash);
    }

    public static string GetCurrentHash(GenreEnum genre) => Prefs.GetString(PlayerPrefsUtility.AssetBundleHashKey(genre), string.Empty);

    public static void SetCurrentHash(GenreEnum genre, string hash) => Prefs.SetString(PlayerPrefsUtility.AssetBundleHashKey(genre), hash);

    private static string BundleName(GenreEnum genre) => (GenreEnumHelper.GetName(genre) ?? string.Empty).ToLowerInvariant();
}
