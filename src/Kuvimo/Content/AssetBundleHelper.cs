using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;

namespace Kuvimo.Content;

/// <summary>The installed version hash of each genre's bundle, in the preference store under
/// "AssetBundle_hash_" + the genre's display name.</summary>
public static class AssetBundleHelper
{
    public const string KeyPrefix = PlayerPrefsUtility.AssetBundleHashPrefix;
    public const string GiveawayItem = "giveaway";

    /// <summary>The version under which the shipped bundle is cached: the hash of "23agustus2021".</summary>
    public static readonly string DefaultVersionHash = VersionHash.Compute("23agustus2021").ToString();

    private static readonly GenreEnum[] Purchasable = [GenreEnum.Dangdut, GenreEnum.Indie, GenreEnum.Pop, GenreEnum.Tiktok, GenreEnum.Rock];

    public static string GetAssetBundleKey(GenreEnum genre) => KeyPrefix + GenreEnumHelper.GetDescription(genre);

    public static string GetAssetBundleKey(string item) => KeyPrefix + item;

    /// <summary>The installed version hash text; the default for <see cref="GenreEnum.SemuaGenre"/>
    /// when none is stored; empty for genres without a stored hash or without a bundle.</summary>
    public static string GetCurrentHash(GenreEnum genre)
    {
        switch (genre)
        {
            case GenreEnum.SemuaGenre:
                var stored = Prefs.GetString(GetAssetBundleKey(genre), string.Empty);
                return string.IsNullOrEmpty(stored) ? DefaultVersionHash : stored;
            case GenreEnum.Pop:
            case GenreEnum.Rock:
            case GenreEnum.Dangdut:
            case GenreEnum.Indie:
            case GenreEnum.Tiktok:
                return Prefs.GetString(GetAssetBundleKey(genre), string.Empty);
            default:
                return string.Empty;
        }
    }

    /// <summary>The stored text for the item "giveaway" (exactly so spelled); empty for any other.</summary>
    public static string GetCurrentHash(string? item) =>
        string.Equals(item, GiveawayItem, StringComparison.Ordinal) ? Prefs.GetString(GetAssetBundleKey(GiveawayItem), string.Empty) : string.Empty;

    /// <summary>Stores a genre's installed version hash (no save of its own).</summary>
    public static void SetCurrentHash(GenreEnum genre, string hash)
    {
        if (genre is GenreEnum.SemuaGenre or GenreEnum.Pop or GenreEnum.Rock or GenreEnum.Dangdut or GenreEnum.Indie or GenreEnum.Tiktok)
        {
            Prefs.SetString(GetAssetBundleKey(genre), hash);
        }
    }

    /// <summary>Forgets the installed versions of the five purchasable genres.</summary>
    public static void ResetAllHash()
    {
        foreach (var genre in Purchasable)
        {
            Prefs.DeleteKey(GetAssetBundleKey(genre));
        }
    }

    /// <summary>The installed version of a genre as a hash: false when none is stored, and also,
    /// with a warning, when the stored text is not a version hash (the genre is then skipped).</summary>
    public static bool TryGetInstalledVersion(GenreEnum genre, out VersionHash hash)
    {
        var text = GetCurrentHash(genre);
        hash = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (!VersionHash.TryParse(text, out hash))
        {
            Log.Warning($"Stored version hash of {GenreEnumHelper.GetDescription(genre)} is not a version hash; the genre is skipped.");
            return false;
        }

        return true;
    }
}
