using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Randomness;
using ShippedSongs = Kuvimo.Catalogue.JsonReader.MusicRepository;

namespace Kuvimo.Tests.Catalogue;

public sealed class MusicRepositoryTests : IDisposable
{
    private const string ThreeSongs = """
        {"Items": [
          {"MusicName": "Satu", "FilePath": "Lagu_Satu", "ToLevel": 1},
          {"MusicName": "Dua", "FilePath": "lagu_dua", "ToLevel": 3},
          {"MusicName": "Tiga", "FilePath": "lagu_tiga", "ToLevel": 3}
        ]}
        """;

    private readonly HeadlessGame game = new();

    public MusicRepositoryTests() => Log.WriteToConsole = false;

    public void Dispose()
    {
        game.Dispose();
        ShippedSongs.TextAssetProvider = ShippedDefault;
    }

    private static readonly Func<string, string?> ShippedDefault = ShippedSongs.TextAssetProvider;

    [Fact]
    public void Lookup_ignores_letter_case_and_the_first_added_clip_wins()
    {
        var repo = new MusicRepository();
        var first = AudioClip.Silent("Lagu_Satu", 3);
        var second = AudioClip.Silent("lagu_satu", 4);
        var other = AudioClip.Silent("lagu_dua", 5);
        repo.AddMusic(first);
        repo.AddMusic(other);
        repo.AddMusic(second);
        repo.AddMusic(first);

        Assert.Equal([first, other, second, first], repo.allmusic);
        Assert.Same(first, repo.GetAudioClip("LAGU_SATU"));
        Assert.Same(first, repo.GetAudioClip("lagu_satu"));
        Assert.Same(other, repo.GetAudioClip("Lagu_Dua"));
        Assert.Null(repo.GetAudioClip("lagu_tiga"));
        Assert.Null(repo.GetAudioClip("lagu_satu "));
        Assert.Null(repo.GetAudioClip(string.Empty));
        Assert.Null(repo.GetAudioClip(null));
    }

    [Fact]
    public void Lookup_follows_the_list_when_it_is_changed_directly()
    {
        var repo = new MusicRepository();
        repo.AddMusic(AudioClip.Silent("a", 1));
        Assert.NotNull(repo.GetAudioClip("A"));

        // A loader that appends to the list itself is still found.
        var b = AudioClip.Silent("b", 1);
        repo.allmusic.Add(b);
        Assert.Same(b, repo.GetAudioClip("B"));

        repo.allmusic.Clear();
        Assert.Null(repo.GetAudioClip("a"));

        var replaced = AudioClip.Silent("c", 1);
        repo.allmusic = [replaced];
        Assert.Same(replaced, repo.GetAudioClip("C"));
        Assert.Null(repo.GetAudioClip("b"));
    }

    [Fact]
    public void A_song_list_added_twice_holds_each_song_twice()
    {
        var repo = new MusicRepository();
        Assert.Equal(3, repo.AddJson(ThreeSongs));
        Assert.Equal(3, repo.AddJson(ThreeSongs));
        Assert.Equal(["Satu", "Dua", "Tiga", "Satu", "Dua", "Tiga"], repo.allmusicjson.Select(m => m.MusicName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>404</html>")]
    [InlineData("{\"Items\": [")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"items\": []}")]
    [InlineData("{\"Items\": [{\"ToLevel\": \"x\"}]}")]
    public void Text_that_is_not_a_song_list_changes_nothing_and_warns(string text)
    {
        var repo = new MusicRepository();
        repo.AddJson(ThreeSongs);
        var before = Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("MusicRepository.AddJson", StringComparison.Ordinal));

        Assert.Equal(0, repo.AddJson(text));

        Assert.Equal(3, repo.allmusicjson.Count);
        var after = Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("MusicRepository.AddJson", StringComparison.Ordinal));
        Assert.Equal(before + 1, after);
    }

    [Fact]
    public void A_second_repository_removes_itself_and_the_first_keeps_its_songs()
    {
        game.Host.Screens.Register("a", canvas => new GameObject("MusicRepository", canvas).AddComponent<MusicRepository>());
        game.Host.Screens.Register("b", canvas => new GameObject("MusicRepository", canvas).AddComponent<MusicRepository>());
        game.Host.Start("a");
        var live = MusicRepository.Instance;
        Assert.NotNull(live);
        live.AddMusic(AudioClip.Silent("lagu", 2));
        live.AddJson(ThreeSongs);

        foreach (var next in new[] { "b", "a", "b" })
        {
            game.Host.Screens.Load(next);
            game.Driver.Frame();
            game.Driver.Frame();
        }

        Assert.Same(live, MusicRepository.Instance);
        Assert.False(live.IsDestroyed);
        Assert.Single(game.Host.Scene.Roots, r => r.GetComponent<MusicRepository>() != null);
        Assert.NotNull(live.GetAudioClip("LAGU"));
        Assert.Equal(3, live.allmusicjson.Count);
    }

    [Fact]
    public void Instance_clears_when_the_live_repository_ends()
    {
        game.Host.Screens.Register("a", canvas => new GameObject("MusicRepository", canvas).AddComponent<MusicRepository>());
        game.Host.Start("a");
        var live = MusicRepository.Instance;
        Assert.NotNull(live);
        GameObject.Destroy(live.gameObject);
        game.Driver.Frame();
        Assert.Null(MusicRepository.Instance);
    }

    [Fact]
    public void Shipped_list_is_re_read_and_shuffled_on_every_call()
    {
        var reads = 0;
        ShippedSongs.TextAssetProvider = name =>
        {
            Assert.Equal("MusicJson", name);
            reads++;
            return ThreeSongs;
        };

        Rng.Seed(2);
        var all = ShippedSongs.GetAllMusics();
        Assert.Equal(2, Rng.Draws);
        Assert.Equal(["Dua", "Satu", "Tiga"], all.Select(m => m.MusicName).Order());
        var again = ShippedSongs.GetAllMusics();
        Assert.NotSame(all, again);
        Assert.DoesNotContain(again[0], all);
        Assert.Equal(2, reads);

        Assert.Equal(["Dua", "Tiga"], ShippedSongs.GetMusicsForLevel(3).Select(m => m.MusicName).Order());
        Assert.Equal(["Satu"], ShippedSongs.GetMusicsForLevel(1).Select(m => m.MusicName));
        Assert.Empty(ShippedSongs.GetMusicsForLevel(42));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{}")]
    public void A_missing_or_bad_shipped_list_gives_no_songs(string? text)
    {
        ShippedSongs.TextAssetProvider = _ => text;
        Assert.Empty(ShippedSongs.GetAllMusics());
        Assert.Empty(ShippedSongs.GetMusicsForLevel(1));
    }

    [Fact]
    public void The_default_provider_reads_the_shipped_data_folder()
    {
        var shipped = Path.Combine(Path.GetTempPath(), "kuvimo-shipped-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(shipped, "resources"));
        try
        {
            File.WriteAllText(Path.Combine(shipped, "resources", "MusicJson.json"), ThreeSongs);
            using var withData = new HeadlessGame(new HostOptions { ShippedDataFolder = shipped });
            Assert.Equal(3, ShippedSongs.GetAllMusics().Count);
        }
        finally
        {
            Directory.Delete(shipped, recursive: true);
        }
    }
}
