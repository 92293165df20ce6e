using System.Text;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Quality.Tests.Malformed;

/// <summary>Runs seeded mutation cases against one reader and collects every case that crashed or
/// broke its contract, with enough of the input to replay it. A guard bounds the whole run so a
/// hang fails the test instead of stalling CI.</summary>
internal static class Fuzz
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    /// <summary>Calls <paramref name="check"/> for <paramref name="cases"/> inputs mutated from
    /// <paramref name="corpus"/> (the unmutated inputs go first); check returns null when the
    /// case kept the contract, else what went wrong.</summary>
    public static void Run(int seed, int cases, IReadOnlyList<byte[]> corpus, Func<byte[], string?> check) =>
        Run(seed, cases, (mutator, i) => i < corpus.Count ? corpus[i] : mutator.Mutate(corpus[mutator.Random.Next(corpus.Count)]), check, input => input);

    /// <summary>The general form: <paramref name="generate"/> makes case i from the shared mutator;
    /// <paramref name="bytesOf"/> gives the bytes shown for a failed case.</summary>
    public static void Run<T>(int seed, int cases, Func<Mutator, int, T> generate, Func<T, string?> check, Func<T, byte[]> bytesOf)
    {
        Log.WriteToConsole = false;
        var failures = new List<string>();
        var current = 0;
        var run = Task.Factory.StartNew(() =>
        {
            var mutator = new Mutator(seed);
            for (var i = 0; i < cases && failures.Count < 10; i++)
            {
                Volatile.Write(ref current, i);
                var input = generate(mutator, i);
                Log.ClearEntries();
                string? problem;
                try
                {
                    problem = check(input);
                }
                catch (Exception e)
                {
                    problem = $"threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
                }

                if (problem is not null)
                {
                    failures.Add($"case {i} (seed {seed}): {problem}\n  input: {Show(bytesOf(input))}");
                }
            }
        }, TaskCreationOptions.LongRunning);

        Assert.True(run.Wait(Guard), $"hung at case {Volatile.Read(ref current)} (seed {seed})");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Whether the last case logged a warning or an error that mentions <paramref name="subject"/>.</summary>
    public static bool Complained(string subject) => Log.Entries.Any(e =>
        e.Level != LogLevel.Info && e.Message.Contains(subject, StringComparison.OrdinalIgnoreCase));

    public static bool AnyErrorLogged => Log.Entries.Any(e => e.Level == LogLevel.Error);

    private static string Show(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        text = text.Length <= 300 ? text : text[..300] + $"… ({input.Length} bytes)";
        return text.Replace("\n", "\\n", StringComparison.Ordinal);
    }
}
