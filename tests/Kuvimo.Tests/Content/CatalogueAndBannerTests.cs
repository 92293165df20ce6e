using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Content;

public sealed class CatalogueAndBannerTests : IDisposable
{
    private readonly PreferenceStore previous = Prefs.Use(PreferenceStore.InMemory());

    public void Dispose() => Prefs.Use(previous).Dispose();

    [Fact]
    public void FreshInstallReadsTheDefaultForTheShippedGenreAndNothingElse()
    {
        Assert.Equal(VersionHash.Compute("23agustus2021").ToString(), AssetBundleHelper.GetCurrentHash(GenreEnum.SemuaGenre));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash(GenreEnum.Pop));

        AssetBundleHelper.SetCurrentHash(GenreEnum.SemuaGenre, string.Empty);
        AssetBundleHelper.SetCurrentHash(GenreEnum.Pop, string.Empty);
        Assert.Equal(AssetBundleHelper.DefaultVersionHash, AssetBundleHelper.GetCurrentHash(GenreEnum.SemuaGenre));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash(GenreEnum.Pop));
    }

    [Fact]
    public void KeysUseTheDisplayNameAndOnlyBundledGenresAreStored()
    {
        Assert.Equal("AssetBundle_hash_Semua Genre", AssetBundleHelper.GetAssetBundleKey(GenreEnum.SemuaGenre));
        Assert.Equal("AssetBundle_hash_giveaway", AssetBundleHelper.GetAssetBundleKey("giveaway"));

        Prefs.SetString(AssetBundleHelper.GetAssetBundleKey(GenreEnum.LaguTerbaru), "x");
        AssetBundleHelper.SetCurrentHash(GenreEnum.LaguTerbaru, "y");
        AssetBundleHelper.SetCurrentHash((GenreEnum)42, "y");
        Assert.Equal("x", Prefs.GetString(AssetBundleHelper.GetAssetBundleKey(GenreEnum.LaguTerbaru)));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash(GenreEnum.LaguTerbaru));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash((GenreEnum)42));

        Prefs.SetString("AssetBundle_hash_giveaway", "g");
        Assert.Equal("g", AssetBundleHelper.GetCurrentHash("giveaway"));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash("Giveaway"));
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash((string?)null));
    }

    [Fact]
    public void ResetForgetsThePurchasableGenresOnly()
    {
        var hash = VersionHash.Compute("v1").ToString();
        foreach (var genre in Enum.GetValues<GenreEnum>())
        {
            AssetBundleHelper.SetCurrentHash(genre, hash);
        }

        Prefs.SetString("AssetBundle_hash_giveaway", "g");
        AssetBundleHelper.ResetAllHash();

        Assert.All(new[] { GenreEnum.Pop, GenreEnum.Rock, GenreEnum.Dangdut, GenreEnum.Indie, GenreEnum.Tiktok }, g => Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash(g)));
        Assert.Equal(hash, AssetBundleHelper.GetCurrentHash(GenreEnum.SemuaGenre));
        Assert.Equal("g", AssetBundleHelper.GetCurrentHash("giveaway"));
        Assert.True(AssetBundleHelper.TryGetInstalledVersion(GenreEnum.SemuaGenre, out var parsed));
        Assert.Equal(hash, parsed.ToString());
    }

    [Fact]
    public void CatalogueGivesNamesAndLinks()
    {
        var settings = GameSettings.Current;
        using var game = new HeadlessGame(new HostOptions { ShippedDataFolder = Path.Combine(Path.GetTempPath(), "shipped") });

        var shipped = GenreEnumHelper.GetAssetBundleInfo(GenreEnum.SemuaGenre);
        Assert.Equal(("defaultmusic", Path.Combine(Path.GetTempPath(), "shipped", "defaultmusic")), (shipped.bundleName, shipped.bundleUrl));
        var pop = GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop);
        Assert.Equal(("pop", settings.GenreUrl("Pop")), (pop.bundleName, pop.bundleUrl));
        Assert.Equal((GenreEnum.LaguTerbaru, null, null), Tuple(GenreEnumHelper.GetAssetBundleInfo(GenreEnum.LaguTerbaru)));
        Assert.Equal(((GenreEnum)9, null, null), Tuple(GenreEnumHelper.GetAssetBundleInfo((GenreEnum)9)));
        Assert.NotSame(GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop), GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop));
    }

    [Theory]
    [InlineData("""{"Judul": "A", "SubJudul": "B", "Url": "https://x.example/"}""", "A", "B", "https://x.example/", true)]
    [InlineData("""{"Judul": "A", "Url": "https://x.example/"}""", "A", "old sub", "old url", false)]
    [InlineData("""{"Judul": "A", "SubJudul": 5, "Url": "https://x.example/"}""", "A", "old sub", "old url", false)]
    [InlineData("<html>quota</html>", "old title", "old sub", "old url", false)]
    [InlineData("""["Judul"]""", "old title", "old sub", "old url", false)]
    public void BannerFeedStoresInOrderAndSavesOnlyWhenComplete(string body, string title, string sub, string url, bool saved)
    {
        Prefs.SetString(PlayerPrefsUtility.BannerJudulKey, "old title");
        Prefs.SetString(PlayerPrefsUtility.BannerSubJudulKey, "old sub");
        Prefs.SetString(PlayerPrefsUtility.BannerUrlKey, "old url");

        Assert.Equal(saved, AssetUnpacker.StoreBanner(body));
        Assert.Equal((title, sub, url), (Prefs.GetString(PlayerPrefsUtility.BannerJudulKey), Prefs.GetString(PlayerPrefsUtility.BannerSubJudulKey), Prefs.GetString(PlayerPrefsUtility.BannerUrlKey)));
    }

    [Theory]
    [InlineData(null, null, GiveAwayBanner.OfflineTitle, false)]
    [InlineData("https://promo.example/a", "https://promo.example/a", "Judul", true)]
    [InlineData("", null, "Judul", false)]
    [InlineData("javascript:alert(1)", null, "Judul", false)]
    [InlineData("file:///etc/passwd", null, "Judul", false)]
    public void BannerShowsTheStoredFeedAndOpensOnlyWebLinks(string? storedUrl, string? opened, string title, bool hasLink)
    {
        using var game = new HeadlessGame();
        if (storedUrl is not null)
        {
            Prefs.SetString(PlayerPrefsUtility.BannerJudulKey, "Judul");
            Prefs.SetString(PlayerPrefsUtility.BannerUrlKey, storedUrl);
        }

        game.Host.Screens.Register("Banner", canvas =>
        {
            var banner = new Kuvimo.Engine.Core.GameObject("Banner", canvas).AddComponent<GiveAwayBanner>();
            banner.judul = new Kuvimo.Engine.Core.GameObject("Judul", canvas).AddComponent<Label>();
            banner.subJudul = new Kuvimo.Engine.Core.GameObject("SubJudul", canvas).AddComponent<Label>();
        });
        game.Host.Start("Banner");
        game.Driver.Frame();
        var component = game.Driver.Find("Canvas/Banner")!.GetComponent<GiveAwayBanner>()!;

        component.ShowPage();

        Assert.Equal(title, game.Driver.Text("Canvas/Judul"));
        Assert.Equal(storedUrl is null ? GiveAwayBanner.OfflineSubtitle : string.Empty, game.Driver.Text("Canvas/SubJudul"));
        Assert.Equal(opened is null ? [] : [opened], game.Host.Platform.OpenedLinks);
        Assert.Equal(hasLink, opened is not null);
    }

    private static (GenreEnum, string?, string?) Tuple(AssetBundleInfo info) => (info.item, info.bundleName, info.bundleUrl);
}
