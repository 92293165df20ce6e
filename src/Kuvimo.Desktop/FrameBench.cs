using System.Diagnostics;
using System.Globalization;
using Kuvimo.Engine.Hosting;

namespace Kuvimo.Desktop;

/// <summary>The window benchmark: frames of the first screen as fast as they go, then the
/// median, the 99th percentile and the count over 16.7 ms.</summary>
internal static class FrameBench
{
    public static int Run(GameHost host, int frames, TextWriter output)
    {
        // Warm-up: font atlases, textures, first layouts.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        var times = new double[frames];
        var watch = new Stopwatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        output.WriteLine(Summary(times) + string.Create(CultureInfo.InvariantCulture, $"  allocated {allocated / (double)frames:0} B/frame"));
        return 0;
    }

    internal static string Summary(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        var p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        var slow = sorted.Count(t => t > 16.7);
        return string.Create(CultureInfo.InvariantCulture, $"frames {sorted.Length}  median {median:0.00} ms  p99 {p99:0.00} ms  over 16.7 ms {slow}");
    }
}
