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

    /// <summary>Each screen a player reaches, in turn: the start-up chain to the main menu, then
    /// a story level, a category run, the two-player setup and the end screen, each measured
    /// over the same number of frames after its own warm-up.</summary>
    public static int RunScreens(GameHost host, int frames, TextWriter output)
    {
        // The promotion screen waits for the player; let it pass as on a second visit.
        Kuvimo.Engine.Storage.Prefs.SetInt(Kuvimo.Progress.PlayerPrefsUtility.CrossPromotionKey, 1);
        var driver = new GameDriver(host);
        if (!driver.RunUntil(() => host.Screens.ActiveName == Kuvimo.Screens.ScreenNames.MainMenu, 20))
        {
            output.WriteLine($"the main menu was not reached (at {host.Screens.ActiveName})");
            return 1;
        }

        Measure(Kuvimo.Screens.ScreenNames.MainMenu);
        Kuvimo.Play.MasterGameManager.Ensure().currentGameMode = Kuvimo.Catalogue.GameMode.Story;
        Kuvimo.Progress.StaticVariables.Ensure().LevelSelected = 1;
        Enter(Kuvimo.Screens.ScreenNames.StoryMode);
        Kuvimo.Play.MasterGameManager.Ensure().currentGameMode = Kuvimo.Catalogue.GameMode.Kategory;
        Kuvimo.Progress.StaticVariables.Ensure().SelectedGenre = Kuvimo.Catalogue.GenreEnum.SemuaGenre;
        Enter(Kuvimo.Screens.ScreenNames.EndlessMode);
        Enter(Kuvimo.Screens.ScreenNames.Multiplayer);
        Enter(Kuvimo.Screens.ScreenNames.Tamat);
        return 0;

        void Enter(string screen)
        {
            host.Screens.Load(screen);
            driver.RunUntil(() => host.Screens.ActiveName == screen, 5);
            Measure(screen);
        }

        void Measure(string screen)
        {
            // Warm-up past the screen's entrance (countdowns, slides), then steady play.
            for (var i = 0; i < 240; i++)
            {
                host.Step();
            }

            var times = new double[frames];
            var watch = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                host.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }

            output.WriteLine($"{screen,-16} " + Summary(times));
        }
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
