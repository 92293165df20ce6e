using BenchmarkDotNet.Attributes;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Benchmarks.Quality;

/// <summary>The main menu's hot paths: the wallet's count-up of a reward (every step of it, as
/// the routine runs them) and filling the level grid of a season (20 cells: number, lock, stars).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MenuHotPathBenchmarks
{
    private HeadlessGame? game;
    private PreferenceStore? previous;
    private UICoinManager? wallet;
    private LevelSelectManager? grid;
    private int season;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        previous = Prefs.Use(PreferenceStore.InMemory());
        GameSettings.Current = new GameSettings { AdReadyDelaySeconds = 1e4 };

        // A player half way: 50 levels open with stars, a day's bonus already taken.
        Prefs.SetInt(Kuvimo.Progress.KeyMaster.CurrentLevelKey, 50);
        for (var l = 1; l < 50; l++)
        {
            Prefs.SetInt(PlayerPrefsUtility.StarKey(l), 1 + (l % 3));
        }

        Prefs.SetString(PlayerPrefsUtility.Last_Claimed, PlayerPrefsUtility.FormatDateTime(DateTime.Now));
        game = new HeadlessGame();
        GameScreens.Register(game.Host);
        game.Host.Start(ScreenNames.MainMenu);
        game.Driver.Advance(3);
        wallet = game.Driver.FindAny("UICoinManager")!.GetComponent<UICoinManager>();
        grid = game.Driver.FindAny("LevelSelectPanel")!.GetComponent<LevelSelectManager>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game?.Dispose();
        Prefs.Use(previous!).Dispose();
    }

    /// <summary>A reward of 1,000 coins counted up on the wallet: 50 steps with a wait each.</summary>
    [Benchmark]
    public int CountUpOf1000Coins()
    {
        wallet!.currentCoin = 0;
        var steps = 0;
        var routine = wallet.DefineCoinUIOnly(1000, 0f);
        while (routine.MoveNext())
        {
            steps++;
        }

        return steps;
    }

    /// <summary>The grid of one season filled (the seasons in turn).</summary>
    [Benchmark]
    public int FillTheLevelGrid()
    {
        season = (season % 5) + 1;
        grid!.LoadLevelSelect(season);
        return grid.LoadCount;
    }
}
