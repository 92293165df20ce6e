using BenchmarkDotNet.Attributes;
using Kuvimo.Benchmarks.Catalogue;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Modes;

namespace Kuvimo.Benchmarks.Quality;

/// <summary>The category pools over a catalogue of 10,000 songs: a full rebuild of one genre's
/// pool (one pass with a text test per song), of the all-genres pool (a copy), and the per-question
/// cost in steady state (take the pool, pick a song, remove it; a rebuild whenever the pool falls to 50).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PoolRebuildBenchmarks
{
    private HeadlessGame? game;
    private EndlessModeService? service;
    private Random random = new(1);

    [Params(10_000)]
    public int Songs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame();
        var songs = SongListData.Make(Songs).Items!;
        game.Host.Screens.Register("bench", canvas =>
        {
            var repository = new GameObject("MusicRepository").AddComponent<MusicRepository>();
            repository.allmusicjson.AddRange(songs);
            service = new GameObject("EndlessModeService").AddComponent<EndlessModeService>();
        });
        game.Host.Start("bench");
        game.Driver.Frames(2);
        random = new Random(1);
    }

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    [Benchmark]
    public int RebuildGenrePool()
    {
        service!.InitializeMusic(GenreEnum.Pop);
        return service.pop.Count;
    }

    [Benchmark]
    public int RebuildAllGenresPool()
    {
        service!.InitializeMusic(GenreEnum.SemuaGenre);
        return service.allmusics.Count;
    }

    [Benchmark]
    public int RebuildNewestPool()
    {
        service!.InitializeMusic(GenreEnum.LaguTerbaru);
        return service.laguTerbaru.Count;
    }

    /// <summary>What one question of a Pop run costs: the pool request (with its rebuild rule),
    /// one random pick and its removal.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int QuestionsOfAGenreRun()
    {
        var picked = 0;
        for (var i = 0; i < 1000; i++)
        {
            var pool = service!.GetMusicFromDatabase(GenreEnum.Pop);
            var song = pool[random.Next(pool.Count)];
            service.Remove(GenreEnum.Pop, song);
            picked += song.ToLevel;
        }

        return picked;
    }
}
