using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Modes;

namespace Kuvimo.Tests.Modes;

public sealed class EndlessPoolTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private MusicRepository repository = null!;
    private EndlessModeService service = null!;

    public EndlessPoolTests()
    {
        Log.WriteToConsole = false;
        EndlessModeService.ResetForTests();
        game.Host.Screens.Register("a", canvas =>
        {
            repository = new GameObject("MusicRepository").AddComponent<MusicRepository>();
            service = new GameObject("EndlessModeService").AddComponent<EndlessModeService>();
        });
        game.Host.Screens.Register("b", _ => new GameObject("EndlessModeService").AddComponent<EndlessModeService>());
        game.Host.Start("a");
        game.Driver.Frame();
    }

    public void Dispose() => game.Dispose();

    private static Music Song(string name, string genre = "Pop", int year = 2015) =>
        new() { MusicName = name, FilePath = name, Genre = genre, TahunRelease = year, Answer1 = name, Answer2 = "x", Answer3 = "y", Answer4 = "z" };

    private void AddSongs(int count, string genre = "Pop", int year = 2015, string prefix = "s")
    {
        for (var i = 0; i < count; i++)
        {
            repository.allmusicjson.Add(Song($"{prefix}{i}", genre, year));
        }
    }

    [Fact]
    public void A_pool_above_fifty_is_handed_out_as_it_is_and_rebuilt_in_full_at_fifty()
    {
        AddSongs(51);

        var pool = service.GetMusicFromDatabase(GenreEnum.Pop);
        Assert.Equal(51, pool.Count);
        Assert.Same(pool, service.GetMusicFromDatabase(GenreEnum.Pop));

        var played = pool[3];
        service.Remove(GenreEnum.Pop, played);
        Assert.Equal(50, service.GetMusicByGenre(GenreEnum.Pop).Count);
        Assert.DoesNotContain(played, service.GetMusicByGenre(GenreEnum.Pop));

        var rebuilt = service.GetMusicFromDatabase(GenreEnum.Pop);
        Assert.Equal(51, rebuilt.Count);
        Assert.Contains(played, rebuilt);
        Assert.Equal(repository.allmusicjson, rebuilt);
    }

    [Fact]
    public void A_small_genre_is_rebuilt_on_every_request_so_removals_do_not_last()
    {
        AddSongs(3, "Rock");
        var first = service.GetMusicFromDatabase(GenreEnum.Rock);
        service.Remove(GenreEnum.Rock, first[0]);
        Assert.Equal(2, service.GetMusicByGenre(GenreEnum.Rock).Count);
        Assert.Equal(3, service.GetMusicFromDatabase(GenreEnum.Rock).Count);
    }

    [Fact]
    public void Genre_words_match_inside_genre_texts_ignoring_case()
    {
        var indiePop = Song("indie pop", "Indie Pop");
        var kpop = Song("kpop", "K-POP");
        var popRock = Song("pop rock", "Pop Rock");
        var dangdut = Song("dangdut", "dangdut koplo");
        var tiktok = Song("tiktok", "TIKTOK viral");
        var none = Song("no genre", string.Empty);
        repository.allmusicjson.AddRange([indiePop, kpop, popRock, dangdut, tiktok, none]);

        Assert.Equal([indiePop, kpop, popRock], service.GetMusicFromDatabase(GenreEnum.Pop));
        Assert.Equal([indiePop], service.GetMusicFromDatabase(GenreEnum.Indie));
        Assert.Equal([popRock], service.GetMusicFromDatabase(GenreEnum.Rock));
        Assert.Equal([dangdut], service.GetMusicFromDatabase(GenreEnum.Dangdut));
        Assert.Equal([tiktok], service.GetMusicFromDatabase(GenreEnum.Tiktok));
        Assert.Equal(6, service.GetMusicFromDatabase(GenreEnum.SemuaGenre).Count);
    }

    [Fact]
    public void Newest_songs_are_those_of_2020_and_2021_whatever_their_genre()
    {
        var y2019 = Song("a", "Pop", 2019);
        var y2020 = Song("b", "Rock", 2020);
        var y2021 = Song("c", string.Empty, 2021);
        var y2022 = Song("d", "Pop", 2022);
        repository.allmusicjson.AddRange([y2019, y2020, y2021, y2022]);

        Assert.Equal([y2020, y2021], service.GetMusicFromDatabase(GenreEnum.LaguTerbaru));
    }

    [Fact]
    public void Removing_from_one_pool_leaves_the_song_everywhere_else()
    {
        AddSongs(60, "Indie Pop");
        var all = service.GetMusicFromDatabase(GenreEnum.SemuaGenre);
        var indie = service.GetMusicFromDatabase(GenreEnum.Indie);
        var pop = service.GetMusicFromDatabase(GenreEnum.Pop);
        var song = pop[10];

        service.Remove(GenreEnum.Pop, song);

        Assert.DoesNotContain(song, pop);
        Assert.Contains(song, repository.allmusicjson);
        Assert.Contains(song, all);
        Assert.Contains(song, indie);
        Assert.Equal(60, repository.allmusicjson.Count);
    }

    [Fact]
    public void A_genre_value_outside_the_table_reads_and_removes_from_all_genres()
    {
        AddSongs(55);
        var all = service.GetMusicFromDatabase(GenreEnum.SemuaGenre);
        Assert.Same(all, service.GetMusicByGenre((GenreEnum)9));
        Assert.Same(all, service.GetMusicFromDatabase((GenreEnum)(-1)));

        var song = all[0];
        service.Remove((GenreEnum)7, song);
        Assert.DoesNotContain(song, service.GetMusicByGenre(GenreEnum.SemuaGenre));
        Assert.Equal(54, all.Count);
    }

    [Fact]
    public void Word_pools_come_from_all_genres_once_it_holds_fifty_songs()
    {
        AddSongs(60, "Pop");
        var all = service.GetMusicFromDatabase(GenreEnum.SemuaGenre);
        var played = all[0];
        service.Remove(GenreEnum.SemuaGenre, played);

        // 59 left in all genres: the Pop pool is filtered from it and lacks the played song.
        var pop = service.GetMusicFromDatabase(GenreEnum.Pop);
        Assert.Equal(59, pop.Count);
        Assert.DoesNotContain(played, pop);

        // The newest songs always come from the full catalogue.
        foreach (var s in repository.allmusicjson)
        {
            s.TahunRelease = 2020;
        }

        Assert.Equal(60, service.GetMusicFromDatabase(GenreEnum.LaguTerbaru).Count);
    }

    [Fact]
    public void An_empty_catalogue_gives_empty_pools()
    {
        foreach (GenreEnum g in Enum.GetValues<GenreEnum>())
        {
            Assert.Empty(service.GetMusicFromDatabase(g));
        }
    }

    [Fact]
    public void The_pools_outlive_screen_loads_and_a_second_service_removes_itself()
    {
        AddSongs(55);
        var all = service.GetMusicFromDatabase(GenreEnum.SemuaGenre);
        service.Remove(GenreEnum.SemuaGenre, all[0]);

        game.Host.Screens.Load("b");
        game.Driver.Frames(2);

        Assert.Same(service, EndlessModeService.instance);
        Assert.False(service.IsDestroyed);
        Assert.Equal(54, EndlessModeService.instance!.GetMusicByGenre(GenreEnum.SemuaGenre).Count);
        Assert.Single(game.Host.Scene.Roots, r => r.GetComponent<EndlessModeService>() != null);
    }
}
