using BenchmarkDotNet.Running;
using Kuvimo.Benchmarks.Quality;

// Measurements that drive the game from outside or need their own loop; the rest are BenchmarkDotNet's.
return args.FirstOrDefault() switch
{
    "startup" => StartupBench.Run(args[1..]),
    "frames" => FrameCost.Run(args[1..]),
    "content" => Kuvimo.Benchmarks.Content.UnpackBench.Run(args[1..]),
    "content-rss" => Kuvimo.Benchmarks.Content.UnpackBench.MeasureResident(args[1..]),
    _ => Switch(args),
};

static int Switch(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(StartupBench).Assembly).Run(args);
    return 0;
}
