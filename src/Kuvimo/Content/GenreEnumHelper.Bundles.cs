using Kuvimo.Content;
using Kuvimo.Settings;

namespace Kuvimo.Catalogue;

public static partial class GenreEnumHelper
{
    /// <summary>The shipped bundle's name and file; it lies in the read-only shipped data folder.</summary>
    public const string ShippedBundleName = "defaultmusic";

    /// <summary>A new entry with the genre's bundle name and address: the shipped data folder for
    /// <see cref="GenreEnum.SemuaGenre"/>, the download link of the settings for the five
    /// purchasable genres, none for <see cref="GenreEnum.LaguTerbaru"/> and unknown numbers.</summary>
    public static AssetBundleInfo GetAssetBundleInfo(GenreEnum genre)
    {
        var info = new AssetBundleInfo { item = genre };
        switch (genre)
        {
            case GenreEnum.SemuaGenre:
                info.bundleName = ShippedBundleName;
                info.bundleUrl = Path.Combine(ContentSetup.ShippedDataFolder, ShippedBundleName);
                break;
            case GenreEnum.Pop:
            case GenreEnum.Rock:
            case GenreEnum.Dangdut:
            case GenreEnum.Indie:
            case GenreEnum.Tiktok:
                var name = GetName(genre)!;
                info.bundleName = name.ToLowerInvariant();
                info.bundleUrl = GameSettings.Current.GenreUrl(name);
                break;
        }

        return info;
    }
}
