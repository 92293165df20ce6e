using BenchmarkDotNet.Attributes;
using Kuvimo.Catalogue;

namespace Kuvimo.Benchmarks.Catalogue;

/// <summary>Parsing a genre bundle's song list of 10,000 songs.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CatalogueSongListParseBenchmarks
{
    private string text = string.Empty;
    private byte[] utf8 = [];

    [Params(10_000)]
    public int Songs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        text = SongListData.Json(Songs);
        utf8 = SongListData.Utf8(Songs);
    }

    [Benchmark(Baseline = true)]
    public int ParseText() => MusicList.FromJson(text).Items!.Count;

    [Benchmark]
    public int ParseUtf8() => MusicList.FromJson(utf8).Items!.Count;
}
