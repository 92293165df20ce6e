using System.Diagnostics;
using System.Globalization;
using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Benchmarks.Quality;

/// <summary>Game-side cost of a frame, per screen, in steady state: each screen is opened headless
/// in a representative moment (a question open and its clip playing, a menu at rest), warmed up,
/// then stepped frame by frame. Per frame: the time of <see cref="GameHost.Step"/> (all game and
/// engine work; headless drawing is a hand-off that costs nothing) and the bytes the main thread
/// allocated.</summary>
internal static class FrameCost
{
    private const int Songs = 200;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        Log.WriteToConsole = false;
        Console.WriteLine($"{frames} frames of 1/60 s per screen after 240 warm-up frames; {Songs} songs with silent 30 s clips");
        Console.WriteLine();
        Console.WriteLine("| Screen, moment | Median | 99th percentile | Max | Allocated per frame (mean) | Frames that allocated |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var failed = false;
        foreach (var scenario in Scenarios())
        {
            try
            {
                Console.WriteLine(Measure(scenario, frames));
            }
            catch (InvalidOperationException e)
            {
                failed = true;
                Console.WriteLine($"| {scenario.Name} | failed: {e.Message} | | | | |");
            }
        }

        return failed ? 1 : 0;
    }

    internal sealed record Scenario(string Name, string? Needs, Action<FrameGame> Open);

    internal static IEnumerable<Scenario> Scenarios()
    {
        yield return new Scenario("StoryMode_, level 1, a question open", ScreenNames.StoryMode, g =>
        {
            StaticVariables.Ensure().LevelSelected = 1;
            MasterGameManager.Ensure().currentGameMode = GameMode.Story;
            g.Load(ScreenNames.StoryMode);
            g.Until(() => StoryModeManager.instance?.IsListening == true, "no question opened");
        });
        yield return new Scenario("EndlessMode, all genres, a question open", ScreenNames.EndlessMode, g =>
        {
            StaticVariables.Ensure().SelectedGenre = GenreEnum.SemuaGenre;
            MasterGameManager.Ensure().currentGameMode = GameMode.Kategory;
            g.Load(ScreenNames.EndlessMode);
            g.Until(() => EndlessModeManager.instance?.IsAnswerOpen == true, "no question opened");
        });
        yield return new Scenario("MultiplayerMode, setup panel", ScreenNames.Multiplayer, g =>
        {
            g.Load(ScreenNames.Multiplayer);
            g.Driver.Advance(1);
        });
        yield return new Scenario("MultiplayerMode, a question open", ScreenNames.Multiplayer, g =>
        {
            g.Load(ScreenNames.Multiplayer);
            g.Driver.Advance(0.5);
            g.Click("Round5");
            g.Driver.Advance(0.3);
            g.Click("GenreSemuaGenre");
            g.Until(() => g.Driver.FindAny("GameManager")?.GetComponent<InGameManager_Multiplayer>() is { } m && m.CanAnswer(1) && m.CanAnswer(2), "no question opened");
        });
        yield return new Scenario("PromoScene", ScreenNames.PromoScene, g =>
        {
            g.Load(ScreenNames.PromoScene);
            g.Driver.Advance(0.2);
        });
        yield return new Scenario("MainMenu_, at rest", ScreenNames.MainMenu, g =>
        {
            g.Load(ScreenNames.MainMenu);
            g.Driver.Advance(2);
        });
        yield return new Scenario("Tamat", ScreenNames.Tamat, g =>
        {
            g.Load(ScreenNames.Tamat);
            g.Driver.Advance(1);
        });
    }

    private static string Measure(Scenario scenario, int frames)
    {
        using var game = new FrameGame();
        if (scenario.Needs is { } screen && !game.Host.Screens.IsRegistered(screen))
        {
            return $"| {scenario.Name} | not built yet | | | | |";
        }

        scenario.Open(game);
        var opened = game.Host.Screens.ActiveName;
        game.Driver.Frames(240);
        var times = new double[frames];
        var bytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            game.Driver.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (game.Host.Screens.ActiveName != opened)
        {
            throw new InvalidOperationException($"the screen changed to {game.Host.Screens.ActiveName} while measuring");
        }

        var errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (errors > 0)
        {
            throw new InvalidOperationException($"{errors} errors logged: {Log.Entries.First(e => e.Level == LogLevel.Error).Message}");
        }

        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var mean = bytes.Average();
        var allocating = bytes.Count(b => b > 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {scenario.Name} | {median * 1000:0} μs | {p99 * 1000:0} μs | {times[^1] * 1000:0} μs | {mean:0.#} B | {allocating} of {frames} |");
    }

    /// <summary>A headless game with the game's screens, a fresh in-memory store, default
    /// settings, no advertisement ready, and a repository of songs with silent clips.</summary>
    internal sealed class FrameGame : IDisposable
    {
        private readonly PreferenceStore previousPrefs;
        private readonly GameSettings previousSettings;

        public FrameGame()
        {
            ResetSingletons();
            Log.ClearEntries();
            previousPrefs = Prefs.Use(PreferenceStore.InMemory());
            previousSettings = GameSettings.Current;
            GameSettings.Current = new GameSettings { AdReadyDelaySeconds = 1e4 };
            Game = new HeadlessGame();
            GameScreens.Register(Game.Host);
            Game.Host.Screens.Register("FrameCostBoot", _ =>
            {
                var repository = new GameObject("MusicRepository").AddComponent<MusicRepository>();
                for (var i = 0; i < Songs; i++)
                {
                    var name = "Lagu " + i.ToString(CultureInfo.InvariantCulture);
                    var clip = "clip_" + i.ToString(CultureInfo.InvariantCulture);
                    repository.allmusicjson.Add(new Music
                    {
                        MusicName = name,
                        FilePath = clip,
                        Answer1 = "Salah A " + i,
                        Answer2 = name,
                        Answer3 = "Salah B " + i,
                        Answer4 = "Salah C " + i,
                        Genre = (i % 3) switch { 0 => "Pop", 1 => "Rock", _ => "Dangdut" },
                        TahunRelease = 2015 + (i % 8),
                        ToLevel = 1 + (i % 100),
                        Penyanyi = "Penyanyi " + i,
                    });
                    repository.AddMusic(AudioClip.Silent(clip, 30));
                }
            });
            Game.Host.Start("FrameCostBoot");
            Game.Driver.Frame();
        }

        public HeadlessGame Game { get; }

        public GameHost Host => Game.Host;

        public GameDriver Driver => Game.Driver;

        public void Load(string screen)
        {
            Host.Screens.Load(screen);
            Driver.Frames(2);
        }

        public void Click(string target)
        {
            var r = Driver.Click(target);
            if (!r.Ok)
            {
                throw new InvalidOperationException($"could not click {target}: {r.Error}");
            }
        }

        public void Until(Func<bool> condition, string why)
        {
            if (!Driver.RunUntil(condition, 10))
            {
                throw new InvalidOperationException(why);
            }
        }

        public void Dispose()
        {
            Game.Dispose();
            ResetSingletons();
            Prefs.Use(previousPrefs).Dispose();
            GameSettings.Current = previousSettings;
        }

        private static void ResetSingletons()
        {
            StaticVariables.ResetForTests();
            MasterGameManager.ResetForTests();
            StoryModeService.ResetForTests();
            EndlessModeService.ResetForTests();
            EndlessModeManager.ResetForTests();
            MultiplayerModeService.ResetForTests();
            AdManager.ResetForTests();
            Advertisement.Reset();
        }
    }
}
