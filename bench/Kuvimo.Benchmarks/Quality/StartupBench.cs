using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kuvimo.Settings;

namespace Kuvimo.Benchmarks.Quality;

/// <summary>Start-up to an interactive main menu, measured from outside the process: the game is
/// started in its automation mode, stepped a few frames at a time ("wait", then "screen") until
/// "MainMenu_" is active and one more frame has run on it. Side by side in the same run: the floor,
/// the same executable started with <c>--startup-floor</c> (it reads the shipped data and every
/// cached bundle and exits). Two cases: a fresh install (shipped pack only) and five cached packs
/// of 200 songs of 30 s.</summary>
internal static class StartupBench
{
    private const string MenuScreen = "MainMenu_";
    private static TimeSpan runBound = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = 7;
        string? desktop = null;
        var work = Path.Combine(Path.GetTempPath(), "kuvimo-startup-bench");
        var modes = new List<string> { "headless" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            modes.Add("windowed");
        }

        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs":
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--desktop":
                    desktop = args[++i];
                    break;
                case "--work":
                    work = args[++i];
                    break;
                case "--bound":
                    runBound = TimeSpan.FromSeconds(double.Parse(args[++i], CultureInfo.InvariantCulture));
                    break;
                case "--modes":
                    modes = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; usage: startup [--runs N] [--desktop EXE] [--work DIR] [--modes headless,windowed] [--bound SECONDS]");
                    return 2;
            }
        }

        desktop ??= Path.Combine(RepoRoot(), "src", "Kuvimo.Desktop", "bin", "Release", "net10.0", "Kuvimo.Desktop");
        if (!File.Exists(desktop))
        {
            Console.Error.WriteLine($"no desktop build at {desktop}; run: dotnet build src/Kuvimo.Desktop -c Release");
            return 2;
        }

        Directory.CreateDirectory(work);
        var settings = BenchSettings();
        var settingsFile = Path.Combine(work, "settings.json");
        File.WriteAllText(settingsFile, settings.ToJson());
        var cases = new List<(string Name, string DataDir)>
        {
            ("shipped pack", Fresh(Path.Combine(work, "shipped"))),
            ("five cached packs", Path.Combine(work, "five-packs")),
        };
        var packs = Path.Combine(cases[1].DataDir, "bundles");
        if (!Directory.Exists(packs) || Directory.GetFiles(packs, "*.bundle", SearchOption.AllDirectories).Length != PackMaker.Genres.Length)
        {
            Fresh(cases[1].DataDir);
            Console.Error.WriteLine("making five packs of 200 songs of 30 s…");
            PackMaker.Make(cases[1].DataDir, settings);
        }

        var packBytes = Directory.GetFiles(packs, "*.bundle", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"desktop {desktop}\ncached packs {packBytes / 1e6:0.0} MB; {runs} runs per cell after one warm-up, interleaved"));

        var results = new Dictionary<(string Case, string Mode), List<Sample>>();
        for (var round = 0; round <= runs; round++)
        {
            foreach (var (name, dataDir) in cases)
            {
                foreach (var mode in modes.Prepend("floor"))
                {
                    var sample = mode == "floor" ? Floor(desktop, dataDir, settingsFile) : ToMenu(desktop, dataDir, settingsFile, mode == "windowed");
                    if (sample.Error is not null)
                    {
                        Console.Error.WriteLine($"{name}, {mode}: {sample.Error}");
                    }

                    if (round > 0)
                    {
                        results.TryAdd((name, mode), []);
                        results[(name, mode)].Add(sample);
                    }
                }
            }
        }

        Report(results, cases.Select(c => c.Name), modes, packBytes);
        return results.Values.SelectMany(v => v).Any(s => s.Error is not null) ? 1 : 0;
    }

    /// <summary>Outside addresses that answer at once with a refusal: the start goes on offline,
    /// as a player without a connection (the patcher has no server configured).</summary>
    private static GameSettings BenchSettings()
    {
        var settings = new GameSettings
        {
            ManifestUrl = "http://127.0.0.1:9/uc?export=download&id=manifest",
            BannerFeedUrl = "http://127.0.0.1:9/uc?export=download&id=banner",
            PatcherReleaseServer = string.Empty,
        };
        return settings;
    }

    private static string Fresh(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    private static Sample Floor(string desktop, string dataDir, string settingsFile)
    {
        var start = new ProcessStartInfo(desktop) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--startup-floor", "--data-dir", dataDir, "--settings", settingsFile })
        {
            start.ArgumentList.Add(a);
        }

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        _ = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var elapsed = watch.Elapsed.TotalMilliseconds;
        return process.ExitCode == 0 && output.Contains("\"floor\":true", StringComparison.Ordinal)
            ? new Sample(elapsed, elapsed, 0, null)
            : new Sample(elapsed, elapsed, 0, $"floor run failed (exit {process.ExitCode}): {output.Trim()}");
    }

    private static Sample ToMenu(string desktop, string dataDir, string settingsFile, bool windowed)
    {
        SkipPromotion(dataDir);
        var start = new ProcessStartInfo(desktop)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var arguments = new List<string> { "--data-dir", dataDir, "--settings", settingsFile, "--script", "-", "--mute" };
        arguments.AddRange(windowed ? ["--window", "540x960"] : ["--headless"]);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var bound = new CancellationTokenSource(runBound);
        double? firstFrame = null;
        var screen = string.Empty;
        try
        {
            // A few frames per poll; the first answer comes after the first frame was drawn.
            while (true)
            {
                var wait = Ask(process, "wait 0.03", bound.Token);
                firstFrame ??= watch.Elapsed.TotalMilliseconds;
                if (wait is null)
                {
                    return Failed(process, watch, $"the game ended before {MenuScreen} (last screen '{screen}')");
                }

                screen = ScreenOf(Ask(process, "screen", bound.Token)) ?? screen;
                if (screen == MenuScreen)
                {
                    // One more frame on the menu: now it takes input.
                    _ = Ask(process, "wait 0.016", bound.Token);
                    var interactive = watch.Elapsed.TotalMilliseconds;
                    var rss = ResidentKilobytes(process.Id);
                    process.StandardInput.WriteLine("quit");
                    process.StandardInput.Flush();
                    process.StandardInput.Close();
                    process.WaitForExit(10_000);
                    return new Sample(interactive, firstFrame.Value, rss, null);
                }
            }
        }
        catch (OperationCanceledException)
        {
            return Failed(process, watch, $"no {MenuScreen} within {runBound.TotalSeconds:0} s (last screen '{screen}')");
        }
        catch (IOException e)
        {
            return Failed(process, watch, $"the game's pipe broke ({e.Message}; last screen '{screen}')");
        }
    }

    /// <summary>The promotion screen shows another app on every second start and waits for the
    /// player there; marking it as shown last time makes this start pass straight through.</summary>
    private static void SkipPromotion(string dataDir)
    {
        var file = Path.Combine(dataDir, "prefs.json");
        var prefs = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? [] : [];
        prefs["CrossPromotion__"] = 1;
        File.WriteAllText(file, prefs.ToJsonString());
    }

    private static string? Ask(Process process, string command, CancellationToken token)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        return process.StandardOutput.ReadLineAsync(token).AsTask().GetAwaiter().GetResult();
    }

    private static string? ScreenOf(string? answer)
    {
        if (answer is null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(answer);
            return doc.RootElement.TryGetProperty("screen", out var s) ? s.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Sample Failed(Process process, Stopwatch watch, string why)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        return new Sample(watch.Elapsed.TotalMilliseconds, 0, 0, why);
    }

    /// <summary>VmRSS of the process, in kB (0 where /proc is not there).</summary>
    internal static long ResidentKilobytes(int pid)
    {
        var status = $"/proc/{pid}/status";
        if (!File.Exists(status))
        {
            return 0;
        }

        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static void Report(Dictionary<(string Case, string Mode), List<Sample>> results, IEnumerable<string> cases, List<string> modes, long packBytes)
    {
        Console.WriteLine();
        Console.WriteLine("| Case | Run | Median | Min – max | Ratio to floor (median) | First frame (median) | Resident at menu (median) |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        foreach (var name in cases)
        {
            var floor = Median(results[(name, "floor")].Select(s => s.TotalMs));
            foreach (var mode in modes.Prepend("floor"))
            {
                var samples = results[(name, mode)];
                var good = samples.Where(s => s.Error is null).ToList();
                if (good.Count == 0)
                {
                    Console.WriteLine($"| {name} | {mode} | failed: {samples[0].Error} | | | | |");
                    continue;
                }

                var total = good.Select(s => s.TotalMs).ToList();
                var median = Median(total);
                var ratio = mode == "floor" ? "1.00" : (median / floor).ToString("0.00", CultureInfo.InvariantCulture);
                var first = mode == "floor" ? "–" : Ms(Median(good.Select(s => s.FirstFrameMs)));
                var rss = mode == "floor" ? "–" : string.Create(CultureInfo.InvariantCulture, $"{Median(good.Select(s => (double)s.ResidentKb)) / 1024:0} MB");
                var failed = samples.Count - good.Count > 0 ? $" ({samples.Count - good.Count} failed)" : string.Empty;
                Console.WriteLine($"| {name} | {mode}{failed} | {Ms(median)} | {Ms(total.Min())} – {Ms(total.Max())} | {ratio} | {first} | {rss} |");
            }
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cached packs on disk: {packBytes / 1048576.0:0} MB"));
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture) + " ms";

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kuvimo.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }

    private readonly record struct Sample(double TotalMs, double FirstFrameMs, long ResidentKb, string? Error);
}
