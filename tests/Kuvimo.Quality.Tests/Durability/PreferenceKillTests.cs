using System.Diagnostics;
using System.Globalization;
using Kuvimo.Durability.Probe;
using Kuvimo.Engine.Storage;

namespace Kuvimo.Quality.Tests.Durability;

/// <summary>Kills a writing, saving process with SIGKILL at random moments, restarts it on the same
/// file and checks what it finds: the file always loads, and every value a <c>Save()</c> had
/// returned for is there (or a later write of the same key, never an older or a torn one).</summary>
public sealed class PreferenceKillTests : IDisposable
{
    // Lanes run side by side on their own files; together they kill a few hundred times.
    private const int Lanes = 4;
    private const int RoundsPerLane = 80;
    private static readonly TimeSpan RoundGuard = TimeSpan.FromSeconds(20);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-kill-" + Guid.NewGuid().ToString("N"));

    public PreferenceKillTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void KilledAtRandomTheStoreAlwaysLoadsWithEverySavedValue()
    {
        var results = new LaneResult[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            results[lane] = RunLane(lane, Path.Combine(folder, $"lane{lane}", "prefs.json")));

        var failures = results.SelectMany(r => r.Failures).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        Assert.Equal(Lanes * RoundsPerLane, results.Sum(r => r.Kills));

        // The kills must have landed inside saves, not only between them.
        Assert.True(results.Sum(r => r.KillsInsideSave) >= Lanes * RoundsPerLane / 20, $"only {results.Sum(r => r.KillsInsideSave)} kills inside a save");
        Assert.True(results.Sum(r => r.Acks) > Lanes * RoundsPerLane, "too few saves acknowledged");

        // And the store in this process agrees with the last probe.
        foreach (var lane in Enumerable.Range(0, Lanes))
        {
            using var store = new PreferenceStore(Path.Combine(folder, $"lane{lane}", "prefs.json"));
            Assert.Equal(PreferenceSource.File, store.LoadedFrom);
            Assert.Empty(store.SetAside);
        }
    }

    private static LaneResult RunLane(int lane, string file)
    {
        var result = new LaneResult();
        var model = new StoreModel();
        var random = new Random(8100 + lane);
        long nextCounter = 1;
        for (var round = 0; round < RoundsPerLane && result.Failures.Count == 0; round++)
        {
            // Mostly mid-play kills; some land while the restarted process is still loading.
            var killAfterLines = random.Next(10) == 0 ? random.Next(1, 8) : random.Next(8, 400);
            nextCounter = RunRound(file, random.Next(), nextCounter, killAfterLines, model, result, $"lane {lane} round {round}");
        }

        return result;
    }

    private static long RunRound(string file, int seed, long firstCounter, int killAfterLines, StoreModel model, LaneResult result, string where)
    {
        var start = new ProcessStartInfo(ProbePath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { file, seed.ToString(CultureInfo.InvariantCulture), firstCounter.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var probe = Process.Start(start) ?? throw new InvalidOperationException("probe did not start");
        probe.ErrorDataReceived += (_, _) => { };
        probe.BeginErrorReadLine();
        var guardFired = false;
        using var guard = new Timer(_ =>
        {
            guardFired = true;
            TryKill(probe);
        }, null, RoundGuard, Timeout.InfiniteTimeSpan);

        var lines = 0;
        var killed = false;
        var insideSave = false;
        var lastCounter = firstCounter - 1;
        string? line;
        while ((line = probe.StandardOutput.ReadLine()) is not null)
        {
            lines++;
            var error = model.Apply(line, ref insideSave, ref lastCounter, ref result.Acks);
            if (error is not null)
            {
                result.Failures.Add($"{where}: {error} (line \"{Shorten(line)}\")");
            }

            if (!killed && lines >= killAfterLines)
            {
                killed = true;
                result.KillsInsideSave += insideSave ? 1 : 0;
                TryKill(probe);
            }
        }

        probe.WaitForExit();
        if (guardFired)
        {
            result.Failures.Add($"{where}: the probe hung");
        }
        else if (!killed)
        {
            result.Failures.Add($"{where}: the probe ended on its own (exit {probe.ExitCode}) before the kill");
        }
        else
        {
            result.Kills++;
        }

        return lastCounter + 1;
    }

    private static void TryKill(Process process)
    {
        try
        {
            // On Unix this is SIGKILL: no exit handlers, no flush.
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string ProbePath()
    {
        var name = OperatingSystem.IsWindows() ? "Kuvimo.Durability.Probe.exe" : "Kuvimo.Durability.Probe";
        var path = Path.Combine(AppContext.BaseDirectory, name);
        Assert.True(File.Exists(path), $"probe not built at {path}");
        return path;
    }

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "…";

    private sealed class LaneResult
    {
        public readonly List<string> Failures = [];
        public int Kills;
        public int KillsInsideSave;
        public int Acks;
    }

    private enum Kind
    {
        Number,
        Text,
        Deleted,
    }

    private readonly record struct Write(long Counter, Kind Kind);

    /// <summary>Every write the probes reported, per key, and per key the earliest write that may
    /// still be on disk: the one a save acknowledged, or the one a load found.</summary>
    private sealed class StoreModel
    {
        private readonly Dictionary<string, List<Write>> history = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> floor = new(StringComparer.Ordinal);
        private readonly HashSet<string> seenInLoad = new(StringComparer.Ordinal);

        // Keys the running process wrote; its saves speak for these only, the rest hold what it loaded.
        private readonly HashSet<string> writtenByThisRun = new(StringComparer.Ordinal);
        private bool anyAck;

        public string? Apply(string line, ref bool insideSave, ref long lastCounter, ref int acks)
        {
            var parts = line.Split(' ', 3);
            switch (parts[0])
            {
                case "loaded":
                    seenInLoad.Clear();
                    writtenByThisRun.Clear();
                    if (parts.Length < 3 || parts[2] != "0")
                    {
                        return "a file was set aside";
                    }

                    return parts[1] == nameof(PreferenceSource.File) || (parts[1] == nameof(PreferenceSource.Defaults) && !anyAck)
                        ? null
                        : $"loaded from {parts[1]}";
                case "int":
                case "str":
                    return Loaded(parts[1], parts[0] == "int" ? Kind.Number : Kind.Text, parts[2]);
                case "ready":
                    return LoadComplete();
                case "set":
                case "txt":
                case "del":
                    var counter = long.Parse(parts[2], CultureInfo.InvariantCulture);
                    lastCounter = counter;
                    writtenByThisRun.Add(parts[1]);
                    Writes(parts[1]).Add(new Write(counter, parts[0] switch { "set" => Kind.Number, "txt" => Kind.Text, _ => Kind.Deleted }));
                    return null;
                case "save":
                    insideSave = true;
                    return null;
                case "ack":
                    insideSave = false;
                    acks++;
                    anyAck = true;
                    foreach (var key in writtenByThisRun)
                    {
                        floor[key] = history[key].Count - 1;
                    }

                    return null;
                case "nack":
                    insideSave = false;
                    return "Save() failed";
                case "done":
                    return null;
                default:
                    return "unknown line";
            }
        }

        private List<Write> Writes(string key)
        {
            if (!history.TryGetValue(key, out var writes))
            {
                writes = [];
                history[key] = writes;
            }

            return writes;
        }

        private int Floor(string key) => floor.TryGetValue(key, out var f) ? f : -1;

        private string? Loaded(string key, Kind kind, string text)
        {
            seenInLoad.Add(key);
            long counter;
            if (kind == Kind.Number)
            {
                counter = long.Parse(text, CultureInfo.InvariantCulture);
            }
            else
            {
                var colon = text.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0 || !long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out counter)
                    || text != ProbeValues.Escape(ProbeValues.Text(counter)))
                {
                    return $"{key} holds a torn text";
                }
            }

            var writes = Writes(key);
            var at = writes.FindIndex(w => w.Counter == counter && w.Kind == kind);
            if (at < 0)
            {
                return $"{key} holds {kind} {counter}, which was never written";
            }

            if (at < Floor(key))
            {
                var lost = writes[Floor(key)];
                return $"{key} holds {kind} {counter}, older than the saved {lost.Kind} {lost.Counter}";
            }

            floor[key] = at;
            return null;
        }

        /// <summary>After a full load: a key not listed must be absent by a delete at or after its floor.</summary>
        private string? LoadComplete()
        {
            foreach (var (key, writes) in history)
            {
                if (seenInLoad.Contains(key))
                {
                    continue;
                }

                var f = Floor(key);
                if (f < 0)
                {
                    continue;
                }

                var delete = writes.FindIndex(f, w => w.Kind == Kind.Deleted);
                if (delete < 0)
                {
                    var lost = writes[f];
                    return $"{key} is missing; the saved {lost.Kind} {lost.Counter} is lost";
                }

                floor[key] = delete;
            }

            return null;
        }
    }
}
