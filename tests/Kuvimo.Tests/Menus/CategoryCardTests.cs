using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

public sealed class CategoryCardTests : IAsyncLifetime
{
    private const string SongList = "{\"Items\":[{\"MusicName\":\"Lagu Satu\",\"Penyanyi\":\"A\",\"Genre\":\"Pop\",\"TahunRelease\":2001}]}";

    private readonly MenuTestGame t = new();
    private readonly string content = Path.Combine(Path.GetTempPath(), "kuvimo-cards-" + Guid.NewGuid().ToString("N"));
    private readonly BundleCache previousCache = BundleCache.Current;
    private ContentHost host = null!;
    private byte[] popBundle = null!;
    private VersionHash popHash;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(content);
        popBundle = Bundle("pop", 3, SongList);
        popHash = VersionHash.Compute(popBundle);
        var files = new Dictionary<string, byte[]>
        {
            ["pop"] = popBundle,
            ["rock"] = Bundle("rock", 2, null),
        };
        var map = new Dictionary<string, string>();
        foreach (var (id, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(content, id + ".bin"), bytes);
            map[id] = id + ".bin";
        }

        File.WriteAllText(Path.Combine(content, ContentHost.IdMapFile), JsonSerializer.Serialize(map));
        host = await ContentHost.StartAsync(content);
        GameSettings.Current.GenreUrls["Pop"] = host.DownloadUrl("pop");
        GameSettings.Current.GenreUrls["Rock"] = host.DownloadUrl("rock");
        BundleCache.Current = new BundleCache(Path.Combine(t.DataFolder, "bundles"));
        CardContent.Manifest = null;
    }

    public async Task DisposeAsync()
    {
        CardContent.Manifest = null;
        BundleCache.Current = previousCache;
        t.Dispose();
        await host.DisposeAsync();
        Directory.Delete(content, recursive: true);
    }

    private static byte[] Bundle(string name, int clips, string? songs)
    {
        var sources = Enumerable.Range(0, clips)
            .Select(i => new BundleClipSource($"{name}-clip{i}", AudioFormat.Wav, Enumerable.Repeat((byte)(i + 7), 64).ToArray(), 2f))
            .ToList();
        var texts = songs == null ? [] : new List<KeyValuePair<string, string>> { new(BundleFormat.SongListAsset, songs) };
        return BundleWriter.WriteToBytes(name, sources, texts);
    }

    private static BundleManifest Manifest(VersionHash pop) => new([new("pop", new ManifestEntry(pop, 0)), new("rock", new ManifestEntry(VersionHash.Compute("rock"), 0))]);

    private void Open()
    {
        var repo = new GameObject("MusicRepository").AddComponent<MusicRepository>();
        GameObject.DontDestroyOnLoad(repo.gameObject);
        t.StartMenu();
        t.Click("CategoryTab");
        t.Driver.Advance(1.1);
    }

    private string Buttons(GenreEnum genre) =>
        string.Join("+", new[] { "Buy", "Update", "Play" }.Where(b => t.Visible($"Card_{genre}/{b}Button")));

    /// <summary>Frames until the condition holds, letting the 127.0.0.1 transfer run between them.</summary>
    private async Task FramesUntil(Func<bool> done)
    {
        for (var i = 0; i < 4000 && !done(); i++)
        {
            t.Driver.Frame();
            await Task.Delay(1);
        }

        Assert.True(done(), "timed out");
    }

    private async Task Cache(string url, VersionHash hash)
    {
        using var request = BundleRequest.Get(url, hash);
        await FramesUntilOperation(request);
        request.Bundle?.Unload();
    }

    private async Task FramesUntilOperation(AsyncOperation operation)
    {
        for (var i = 0; i < 4000 && !operation.isDone; i++)
        {
            MainThread.Drain();
            await Task.Delay(1);
        }
    }

    private static void Buy(GenreEnum genre) => Prefs.SetInt(SongPreference.GetCategoriesGenreKey(genre), 1);

    private static void StoreHash(GenreEnum genre, string hash) => Prefs.SetString(PlayerPrefsUtility.AssetBundleHashKey(genre), hash);

    [Theory]
    [InlineData(false, true, true, true, "Buy")]
    [InlineData(false, false, false, false, "Buy")]
    [InlineData(true, true, true, true, "Play")]
    [InlineData(true, true, false, true, "Update+Play")]
    [InlineData(true, true, true, false, "Update")]
    [InlineData(true, true, false, false, "Update")]
    [InlineData(true, false, false, true, "Play")]
    [InlineData(true, false, false, false, "Update")]
    public async Task The_card_shows_exactly_the_buttons_of_its_state(bool bought, bool manifest, bool cached, bool stored, string buttons)
    {
        if (bought)
        {
            Buy(GenreEnum.Pop);
        }

        if (cached)
        {
            await Cache(host.DownloadUrl("pop"), popHash);
            Assert.True(BundleCache.Current.IsCached(host.DownloadUrl("pop"), popHash));
        }

        if (stored)
        {
            StoreHash(GenreEnum.Pop, VersionHash.Compute("older").ToString());
        }

        CardContent.Manifest = manifest ? Manifest(popHash) : null;
        Open();
        Assert.Equal(buttons, Buttons(GenreEnum.Pop));
        Assert.False(t.Visible("Card_Pop/ProgressDownload"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cards_without_a_download_life_only_play(bool bought)
    {
        if (bought)
        {
            Buy(GenreEnum.SemuaGenre);
        }

        Open();
        Assert.Equal("Play", Buttons(GenreEnum.SemuaGenre));
        Assert.Equal("Play", Buttons(GenreEnum.LaguTerbaru));
    }

    [Fact]
    public void The_card_shows_the_genre_best_score()
    {
        Prefs.SetInt("HighScore_2", 4200);
        Prefs.SetInt("HighScore", 17);
        Open();
        Assert.Equal("Skor Tertinggi: 4200", t.Text("Card_Pop/HighScore"));
        Assert.Equal("Skor Tertinggi: 17", t.Text("Card_SemuaGenre/HighScore"));
        Assert.Equal("Skor Tertinggi: 0", t.Text("Card_Rock/HighScore"));
    }

    [Fact]
    public void Without_a_manifest_the_update_refuses_with_the_failure_toast()
    {
        Buy(GenreEnum.Pop);
        Open();
        t.Click("Card_Pop/UpdateButton");
        Assert.Equal("Gagal, aktifkan internet dan coba lagi nanti..", Toast.History[^1]);
        Assert.Equal(0, host.RequestCount);
        Assert.Equal("Update", Buttons(GenreEnum.Pop));
    }

    [Fact]
    public async Task A_download_fills_the_repository_records_the_version_and_offers_play()
    {
        Buy(GenreEnum.Pop);
        CardContent.Manifest = Manifest(popHash);
        Open();
        var card = t.Get<CategoryPanel>("Card_Pop");
        t.Click("Card_Pop/UpdateButton");
        Assert.True(card.IsDownloading);
        Assert.True(t.Visible("Card_Pop/ProgressDownload"));
        Assert.Equal(string.Empty, Buttons(GenreEnum.Pop));

        await FramesUntil(() => !card.IsDownloading);
        var repo = MusicRepository.Instance!;
        Assert.Equal(["pop-clip0", "pop-clip1", "pop-clip2"], repo.allmusic.Select(c => c.Name));
        Assert.Equal("Lagu Satu", Assert.Single(repo.allmusicjson).MusicName);
        Assert.Equal(popHash.ToString(), Prefs.GetString("AssetBundle_hash_Pop"));
        Assert.Equal("Berhasil melakukan update!", Toast.History[^1]);
        Assert.Equal("Play", Buttons(GenreEnum.Pop));
        Assert.False(t.Visible("Card_Pop/ProgressDownload"));

        t.Click("Card_Pop/PlayButton");
        t.Driver.Frame();
        Assert.Equal(ScreenNames.EndlessMode, t.Driver.ActiveScreen);
        Assert.Equal(GenreEnum.Pop, StaticVariables.instance!.SelectedGenre);
        Assert.Equal(GameMode.Kategory, MasterGameManager.instance!.currentGameMode);
    }

    [Fact]
    public async Task A_failed_download_stores_nothing_and_restores_the_buttons()
    {
        Buy(GenreEnum.Pop);
        StoreHash(GenreEnum.Pop, VersionHash.Compute("older").ToString());
        CardContent.Manifest = Manifest(popHash);
        host.SetFault("pop", new HostFault { Status = 500 });
        Open();
        var card = t.Get<CategoryPanel>("Card_Pop");
        t.Click("Card_Pop/UpdateButton");
        await FramesUntil(() => !card.IsDownloading);
        Assert.Equal("Gagal, aktifkan internet dan coba lagi nanti..", Toast.History[^1]);
        Assert.Equal(VersionHash.Compute("older").ToString(), Prefs.GetString("AssetBundle_hash_Pop"));
        Assert.Empty(MusicRepository.Instance!.allmusic);
        Assert.Equal("Update+Play", Buttons(GenreEnum.Pop));
        Assert.False(t.Visible("Card_Pop/ProgressDownload"));
    }

    [Fact]
    public async Task A_bundle_without_a_song_list_keeps_its_clips_but_installs_nothing()
    {
        Buy(GenreEnum.Rock);
        var rockBytes = File.ReadAllBytes(Path.Combine(content, "rock.bin"));
        CardContent.Manifest = new([new("rock", new ManifestEntry(VersionHash.Compute(rockBytes), 0))]);
        Open();
        var card = t.Get<CategoryPanel>("Card_Rock");
        t.Click("Card_Rock/UpdateButton");
        await FramesUntil(() => !card.IsDownloading);
        Assert.Equal(2, MusicRepository.Instance!.allmusic.Count);
        Assert.Empty(MusicRepository.Instance.allmusicjson);
        Assert.False(Prefs.HasKey("AssetBundle_hash_Rock"));
        Assert.Equal("Gagal, aktifkan internet dan coba lagi nanti..", Toast.History[^1]);
        Assert.Equal("Update", Buttons(GenreEnum.Rock));
    }
}
