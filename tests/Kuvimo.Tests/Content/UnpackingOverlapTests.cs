using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Content;

/// <summary>The unpacking reads every bundle at once, from the start screen on where the bundle is
/// already on disk; what reaches the repository, and in which order, stays as one after another.</summary>
public sealed class UnpackingOverlapTests : IAsyncLifetime
{
    private const string Row = "Canvas/NeedUpdateSong/Row_";
    private ContentWorld world = null!;

    public async Task InitializeAsync() => world = await ContentWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public async Task CachedGenresReachTheRepositoryInTheListsOrderWhateverTheirSize()
    {
        // A large first genre and small later ones: the later reads end first, the hand-over waits.
        Buy(GenreEnum.Pop);
        Buy(GenreEnum.Rock);
        Buy(GenreEnum.Tiktok);
        Install(GenreEnum.Pop, ContentWorld.MakeBundle("pop", "pop", 60));
        Install(GenreEnum.Rock, ContentWorld.MakeBundle("rock", "rock", 1));
        Install(GenreEnum.Tiktok, ContentWorld.MakeBundle("tiktok", "tik", 2));
        await world.StopHostAsync();

        using var game = world.Start();
        game.PumpUntilScreen(ScreenNames.PromoScene);

        var expected = new[] { "semua-1", "semua-2", "semua-3" }
            .Concat(Enumerable.Range(1, 60).Select(i => $"pop-{i}"))
            .Concat(["rock-1", "tik-1", "tik-2"]);
        Assert.Equal(expected, game.ClipNames);
        Assert.Equal(3 + 60 + 1 + 2, game.Repository.allmusicjson.Count);
    }

    [Fact]
    public void AGenreUpdatedOnTheUpdateScreenIsUnpackedAtItsNewVersionNotTheOneReadAhead()
    {
        Buy(GenreEnum.Pop);
        var old = ContentWorld.MakeBundle("pop", "pop", 2, version: "v1");
        Install(GenreEnum.Pop, old);
        var url = GenreEnumHelper.GetAssetBundleInfo(GenreEnum.Pop).bundleUrl!;

        using var game = world.Start();
        game.PumpUntilScreen(ScreenNames.NeedUpdate);
        game.Driver.Frame();
        Assert.True(game.Driver.Click(Row + "Pop/UpdateButton").Ok);
        game.PumpUntilScreen(ScreenNames.PromoScene);

        Assert.Equal(["semua-1", "semua-2", "semua-3", "pop-1", "pop-2", "pop-3", "pop-4"], game.ClipNames);
        Assert.Equal(world.VersionOf("pop").ToString(), AssetBundleHelper.GetCurrentHash(GenreEnum.Pop));
        Assert.False(BundleCache.Current.IsCached(url, VersionHash.Compute(old)), "the replaced version leaves the cache");
    }

    [Fact]
    public void LeavingTheUnpackingBeforeItEndsReleasesEveryBundle()
    {
        Buy(GenreEnum.Rock);
        Install(GenreEnum.Rock, ContentWorld.MakeBundle("rock", "rock", 40));
        Log.ClearEntries();
        using var game = world.Start(ScreenNames.UnpackingResource);
        game.Game.Host.Step();
        Kuvimo.Engine.Core.Screens.Load(StartedGame.Blank);
        game.PumpUntilScreen(StartedGame.Blank);
        game.Pump(() => MainThread.InFlight == 0);
        game.Driver.Frames(2);

        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(game.Repository.allmusicjson);
    }

    private static void Buy(GenreEnum genre) => Prefs.SetInt(SongPreference.GetCategoriesGenreKey(genre), 1);

    /// <summary>The bundle in the cache at its version, recorded as installed, as a finished download leaves it.</summary>
    private void Install(GenreEnum genre, byte[] bytes)
    {
        var name = genre.ToString().ToLowerInvariant();
        var current = world.Served.GetValueOrDefault(name) ?? bytes;
        world.Publish(name, bytes);
        using (var setup = world.Start(StartedGame.Blank))
        {
            var url = GenreEnumHelper.GetAssetBundleInfo(genre).bundleUrl!;
            using var request = BundleRequest.Get(url, VersionHash.Compute(bytes));
            setup.Pump(() => request.isDone);
            Assert.NotNull(request.Bundle);
            request.Bundle.Unload();
        }

        world.Publish(name, current);
        AssetBundleHelper.SetCurrentHash(genre, VersionHash.Compute(bytes).ToString());
    }
}
