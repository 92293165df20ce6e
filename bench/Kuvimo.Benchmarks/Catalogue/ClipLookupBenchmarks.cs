using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;

namespace Kuvimo.Benchmarks.Catalogue;

/// <summary>One question's clip lookup among 10,000 loaded clips.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CatalogueClipLookupBenchmarks
{
    private readonly MusicRepository repository = new();
    private string[] hits = [];
    private string[] misses = [];
    private int next;

    [Params(10_000)]
    public int Clips { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Clips; i++)
        {
            repository.AddMusic(AudioClip.Silent(string.Create(CultureInfo.InvariantCulture, $"Lagu_{i:D5}"), 30f));
        }

        // Song records name clips in any letter case; the last clips are the worst case of a scan.
        hits = Enumerable.Range(0, 64).Select(i => string.Create(CultureInfo.InvariantCulture, $"lagu_{Clips - 1 - (i * 37):D5}")).ToArray();
        misses = Enumerable.Range(0, 64).Select(i => string.Create(CultureInfo.InvariantCulture, $"hilang_{i}")).ToArray();
        _ = repository.GetAudioClip(hits[0]);
    }

    [Benchmark(Baseline = true)]
    public AudioClip? Hit() => repository.GetAudioClip(hits[next++ & 63]);

    [Benchmark]
    public AudioClip? Miss() => repository.GetAudioClip(misses[next++ & 63]);

    /// <summary>The plain scan with lower-casing that the index replaces, for scale.</summary>
    [Benchmark]
    public AudioClip? LinearScanHit()
    {
        var wanted = hits[next++ & 63].ToLowerInvariant();
        foreach (var clip in repository.allmusic)
        {
            if (clip.Name.ToLowerInvariant() == wanted)
            {
                return clip;
            }
        }

        return null;
    }
}
