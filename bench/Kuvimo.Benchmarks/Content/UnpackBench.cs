using System.Diagnostics;
using System.Globalization;
using Kuvimo.Benchmarks.Quality;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Benchmarks.Content;

/// <summary>Unpacking five cached packs of 200 songs (30 s clips) into the song repository, through
/// the real "UnpackingResource" screen on a headless host, against reading the same bundle files
/// from disk; alternated in one run, medians reported. Then, in a fresh process, the resident
/// memory after one unpacking against the packs' size on disk.</summary>
internal static class UnpackBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var work = Prepare();
        var files = Directory.GetFiles(Path.Combine(work, "bundles"), "*.bundle", SearchOption.AllDirectories);
        var size = files.Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"packs: {files.Length} files, {size / 1e6:0.0} MB on disk");

        Read(files);
        Unpack(work);
        var reads = new List<double>();
        var loads = new List<double>();
        var unpacks = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            reads.Add(Read(files));
            loads.Add(Load(files));
            unpacks.Add(Unpack(work));
        }

        Console.WriteLine($"open and load clips (engine only): median {Median(loads):0.0} ms");

        var read = Median(reads);
        var unpack = Median(unpacks);
        Console.WriteLine($"read the bytes:    median {read:0.0} ms  (runs: {string.Join(", ", reads.Select(r => r.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"unpack the packs:  median {unpack:0.0} ms  (runs: {string.Join(", ", unpacks.Select(r => r.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"ratio unpack/read: {unpack / read:0.00} (target at most 1.5)");

        // A fresh process, so the memory figure holds only one unpacking.
        var host = Environment.ProcessPath!;
        string[] childArgs = Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? [typeof(UnpackBench).Assembly.Location, "content-rss", work]
            : ["content-rss", work];
        using var child = Process.Start(new ProcessStartInfo(host, childArgs) { RedirectStandardOutput = true, UseShellExecute = false });
        var output = child!.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Console.Write(output);
        return 0;
    }

    /// <summary>In a fresh process: one unpacking, then the resident memory.</summary>
    public static int MeasureResident(string[] args)
    {
        var work = args[0];
        var size = Directory.GetFiles(Path.Combine(work, "bundles"), "*.bundle", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        var before = Resident();
        Unpack(work, keep: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var after = Resident();
        Console.WriteLine($"resident before:   {before / 1e6:0.0} MB");
        Console.WriteLine($"resident after:    {after / 1e6:0.0} MB; packs on disk {size / 1e6:0.0} MB; target at most {(size / 1e6) + 100:0.0} MB");
        Console.WriteLine($"managed heap:      {GC.GetTotalMemory(false) / 1e6:0.0} MB");
        return 0;
    }

    private static string Prepare()
    {
        var work = Path.Combine(Path.GetTempPath(), "kuvimo-unpack-bench");
        var marker = Path.Combine(work, "ready");
        if (!File.Exists(marker))
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }

            Directory.CreateDirectory(work);
            Directory.CreateDirectory(Path.Combine(work, "shipped"));
            PackMaker.Make(work, new GameSettings());
            File.WriteAllText(marker, "ok");
        }

        return work;
    }

    private static double Read(string[] files)
    {
        var watch = Stopwatch.StartNew();
        long total = 0;
        foreach (var file in files)
        {
            total += File.ReadAllBytes(file).Length;
        }

        watch.Stop();
        GC.KeepAlive(total);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Load(string[] files)
    {
        var watch = Stopwatch.StartNew();
        var count = 0;
        foreach (var file in files)
        {
            using var bundle = Kuvimo.Engine.Bundles.Bundle.Open(file);
            count += bundle.LoadAllClips().Count;
        }

        watch.Stop();
        GC.KeepAlive(count);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Unpack(string work, bool keep = false)
    {
        Log.WriteToConsole = false;
        GameSettings.Current = new GameSettings();
        using var store = new PreferenceStore(Path.Combine(work, "prefs.json"));
        var previous = Prefs.Use(store);
        var game = new HeadlessGame(new HostOptions { DataFolder = work, ShippedDataFolder = Path.Combine(work, "shipped") });
        try
        {
            GameScreens.Register(game.Host);
            game.Host.Screens.Register(ScreenNames.PromoScene, static _ => { });
            var watch = Stopwatch.StartNew();
            game.Host.Start(ScreenNames.UnpackingResource);
            while (game.Host.Screens.ActiveName != ScreenNames.PromoScene)
            {
                game.Host.Step();
            }

            watch.Stop();
            var clips = MusicRepository.Instance?.allmusic.Count ?? 0;
            if (clips != PackMaker.Genres.Length * 200)
            {
                throw new InvalidOperationException($"{clips} clips unpacked");
            }

            if (keep)
            {
                GC.KeepAlive(MusicRepository.Instance);
            }

            return watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            if (!keep)
            {
                game.Dispose();
                Prefs.Use(previous);
            }
        }
    }

    private static long Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return Environment.WorkingSet;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
