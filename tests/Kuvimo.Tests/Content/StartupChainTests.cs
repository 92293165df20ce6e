using Kuvimo.Catalogue;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Content;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Engine.Web;
using Kuvimo.Menus;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Content;

/// <summary>The start-up chain against the content host on 127.0.0.1: update check, update screen,
/// unpacking, banner feed.</summary>
public sealed class StartupChainTests : IAsyncLifetime
{
    private const string Row = "Canvas/NeedUpdateSong/Row_";
    private ContentWorld world = null!;

    public async Task InitializeAsync() => world = await ContentWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void WithAManifestAndNothingBoughtTheChainReachesPromoScene()
    {
        using var game = world.Start();
        var seen = new List<string>();
        game.Game.Host.Screens.Loaded += seen.Add;

        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Equal([ScreenNames.NeedUpdate, ScreenNames.UnpackingResource, ScreenNames.PromoScene], seen);
        Assert.NotNull(CheckforUpdate.manifest);
        Assert.Equal(["semua-1", "semua-2", "semua-3"], game.ClipNames);
        Assert.Equal(3, game.Repository.allmusicjson.Count);
    }

    [Fact]
    public void ABoughtGenreWithANewVersionIsListedDownloadedAndUnpacked()
    {
        Buy(GenreEnum.Pop);
        Buy(GenreEnum.Rock);
        PreCache("rock");
        AssetBundleHelper.SetCurrentHash(GenreEnum.Rock, world.VersionOf("rock").ToString());
        using var game = world.Start();
        game.PumpUntilScreen(ScreenNames.NeedUpdate);
        game.Driver.Frame();

        Assert.True(game.Driver.IsVisible(Row + "Pop"));
        Assert.Null(game.Driver.Find(Row + "Rock"));
        Assert.Equal("Pop", game.Driver.Text(Row + "Pop/Genre"));

        // Enter updates the first row, as a click on its button would.
        game.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        Assert.False(game.Driver.IsInteractable(Row + "Pop/UpdateButton"), "buttons wait while a row downloads");
        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Equal(SuccessToast.UpdateDone, Toast.Current);
        Assert.Equal(world.VersionOf("pop").ToString(), AssetBundleHelper.GetCurrentHash(GenreEnum.Pop));
        Assert.True(BundleCache.Current.IsCached(GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop).bundleUrl!, world.VersionOf("pop")));
        Assert.Equal(["semua-1", "semua-2", "semua-3", "pop-1", "pop-2", "pop-3", "pop-4", "rock-1", "rock-2"], game.ClipNames);
    }

    [Fact]
    public void TwoRowsMoveOnOnlyAfterTheSecondIsHandled()
    {
        Buy(GenreEnum.Pop);
        Buy(GenreEnum.Rock);
        world.Host!.SetFault("rock", new HostFault { Status = 500 });
        using var game = world.Start();
        game.PumpUntilScreen(ScreenNames.NeedUpdate);
        game.Driver.Frame();

        game.Driver.Click(Row + "Rock/UpdateButton");
        game.Pump(() => Toast.Current == FailureToast.NoInternet);
        game.Driver.Frame();
        Assert.Equal(ScreenNames.NeedUpdate, game.Screen);
        Assert.Null(game.Driver.Find(Row + "Rock"));
        Assert.True(game.Driver.IsInteractable(Row + "Pop/UpdateButton"));

        game.Driver.Press(Kuvimo.Engine.Input.Key.One);
        game.PumpUntilScreen(ScreenNames.PromoScene);
        Assert.Contains("pop-1", game.ClipNames);
        Assert.Equal(string.Empty, AssetBundleHelper.GetCurrentHash(GenreEnum.Rock));
    }

    public static TheoryData<string, HostFault> Faults() => new()
    {
        { "cut body", new HostFault { CutAfterBytes = 300 } },
        { "reset", new HostFault { Reset = true } },
        { "http 500", new HostFault { Status = 500 } },
        { "headers past the timeout", new HostFault { HeaderDelay = TimeSpan.FromHours(1) } },
        { "stalled body", new HostFault { StallAfterBytes = 300 } },
        { "bytes that do not match the hash", new HostFault { ReplaceBody = ContentWorld.MakeBundle("pop", "other", 4) } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFailedDownloadToastsAndLeavesTheInstalledStateAsItWas(string name, HostFault fault)
    {
        Buy(GenreEnum.Pop);
        var oldVersion = ContentWorld.MakeBundle("pop", "pop", 2, version: "v1");
        PreCache("pop", oldVersion);
        AssetBundleHelper.SetCurrentHash(GenreEnum.Pop, VersionHash.Compute(oldVersion).ToString());
        world.Host!.SetFault("pop", fault);
        using var game = world.Start();
        game.PumpUntilScreen(ScreenNames.NeedUpdate);
        game.Driver.Frame();

        var before = world.Host.RequestCount;
        Assert.True(game.Driver.Click(Row + "Pop/UpdateButton").Ok, name);
        if (fault.HeaderDelay is not null || fault.StallAfterBytes is not null)
        {
            game.Pump(() => world.Host.RequestCount > before && (fault.StallAfterBytes is null || game.Driver.FindAny(Row + "Pop/Progress")!.GetComponent<Slider>()!.value > 0));
            game.Game.Clock.Advance(WebTimeouts.Stall.TotalSeconds + WebTimeouts.Connect.TotalSeconds);
            WebTimeouts.CheckNow();
        }

        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Equal(FailureToast.NoInternet, Toast.Current);
        Assert.Equal(VersionHash.Compute(oldVersion).ToString(), AssetBundleHelper.GetCurrentHash(GenreEnum.Pop));
        var url = GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop).bundleUrl!;
        Assert.False(BundleCache.Current.IsCached(url, world.VersionOf("pop")));
        Assert.Empty(Directory.GetFiles(BundleCache.Current.Root, "*.partial", SearchOption.AllDirectories));
        Assert.Contains("popv1-1", game.ClipNames);
    }

    [Fact]
    public async Task WithoutAHostTheGameUnpacksEveryCachedGenre()
    {
        Buy(GenreEnum.Pop);
        Buy(GenreEnum.Tiktok);
        using (var first = world.Start())
        {
            first.PumpUntilScreen(ScreenNames.NeedUpdate);
            first.Driver.Frame();
            first.Driver.Click(Row + "Pop/UpdateButton");
            first.PumpUntilScreen(ScreenNames.PromoScene);
        }

        await world.StopHostAsync();
        using var offline = world.Start();
        var seen = new List<string>();
        offline.Game.Host.Screens.Loaded += seen.Add;
        offline.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Equal([ScreenNames.UnpackingResource, ScreenNames.PromoScene], seen);
        Assert.Null(CheckforUpdate.manifest);
        Assert.Equal(["semua-1", "semua-2", "semua-3", "pop-1", "pop-2", "pop-3", "pop-4"], offline.ClipNames);
    }

    [Fact]
    public void AStoredHashThatDoesNotParseIsSkippedWithAWarning()
    {
        Buy(GenreEnum.Rock);
        AssetBundleHelper.SetCurrentHash(GenreEnum.Rock, "not-a-hash");
        using var game = world.Start(ScreenNames.UnpackingResource);

        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.DoesNotContain(game.ClipNames, c => c.StartsWith("rock", StringComparison.Ordinal));
        Assert.Contains(Kuvimo.Engine.Logging.Log.Entries, e => e.Message.Contains("Rock", StringComparison.Ordinal) && e.Message.Contains("not a version hash", StringComparison.Ordinal));
    }

    [Fact]
    public void UnpackingShowsTheStepAndFetchesTheBanner()
    {
        using var game = world.Start(ScreenNames.UnpackingResource);
        game.Game.Host.Step();
        Assert.StartsWith("Unpacking Semua Genre", game.Driver.Text("ProgressTitle") ?? string.Empty, StringComparison.Ordinal);

        game.Pump(() => game.Driver.Text("ProgressTitle") == "Loading Asset Semua Genre" || game.Screen == ScreenNames.PromoScene);
        game.Pump(() => Prefs.HasKey(PlayerPrefsUtility.BannerJudulKey) || game.Screen == ScreenNames.PromoScene);
        game.PumpUntilScreen(ScreenNames.PromoScene);
        Assert.Equal(3, game.Repository.allmusic.Count);
    }

    [Fact]
    public void BundleWithoutSongListAddsItsClipsAndKeepsTheStoredHash()
    {
        Buy(GenreEnum.Rock);
        var noList = ContentWorld.MakeBundle("rock", "bare", 2, withSongList: false);
        PreCache("rock", noList);
        AssetBundleHelper.SetCurrentHash(GenreEnum.Rock, VersionHash.Compute(noList).ToString());
        using var game = world.Start(ScreenNames.UnpackingResource);

        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Contains("bare-1", game.ClipNames);
        Assert.Equal(3, game.Repository.allmusicjson.Count);
        Assert.Equal(VersionHash.Compute(noList).ToString(), AssetBundleHelper.GetCurrentHash(GenreEnum.Rock));
    }

    private static void Buy(GenreEnum genre) => Prefs.SetInt(SongPreference.GetCategoriesGenreKey(genre), 1);

    /// <summary>Fills the cache as an earlier start would have, through a verified download.</summary>
    private void PreCache(string name, byte[]? bytes = null)
    {
        var current = world.Served[name];
        bytes ??= current;
        world.Publish(name, bytes);
        using (var setup = world.Start(StartedGame.Blank))
        {
            var url = GenreEnumHelper.GetAssetBundleInfo(Enum.Parse<GenreEnum>(name, ignoreCase: true)).bundleUrl!;
            using var request = BundleRequest.Get(url, VersionHash.Compute(bytes));
            setup.Pump(() => request.isDone);
            request.Bundle!.Unload();
        }

        world.Publish(name, current);
    }
}
