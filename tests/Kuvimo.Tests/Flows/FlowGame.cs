using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Flows;

/// <summary>The whole game as a player meets it: the real screens from the start screen on, the
/// shipped song pack of the desktop build, a throw-away data folder, a manual clock and calendar,
/// and content links that lead nowhere (an offline start). The test plays only through clicks and
/// keys; to pick an answer it "listens": it reads which clip the song player plays and looks for
/// the button that shows that song's title.</summary>
public sealed class FlowGame : IDisposable
{
    private const string Nowhere = "http://127.0.0.1:9/uc?export=download&id=";

    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;
    private readonly List<LogEntry> errors = [];
    private readonly Action<LogEntry> sink;

    /// <param name="seed">writes saved state before the first start (a returning player)</param>
    public FlowGame(Action? seed = null)
    {
        Log.WriteToConsole = false;
        ResetStatics();
        sink = e =>
        {
            if (e.Level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(e);
                }
            }
        };
        Log.AddSink(sink);
        DataFolder = Path.Combine(Path.GetTempPath(), "kuvimo-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        previousPrefs = Prefs.Use(PreferenceStore.InMemory());
        seed?.Invoke();
        previousSettings = GameSettings.Current;
        var settings = new GameSettings { ManifestUrl = Nowhere + "manifest", BannerFeedUrl = Nowhere + "banner" };
        foreach (var genre in settings.GenreUrls.Keys.ToList())
        {
            settings.GenreUrls[genre] = Nowhere + genre.ToLowerInvariant();
        }

        GameSettings.Current = settings;
        Calendar = new ManualTimeProvider(new DateTime(2025, 8, 17, 10, 0, 0));
        Game = new HeadlessGame(new HostOptions { DataFolder = DataFolder, ShippedDataFolder = ShippedDataFolder, TimeProvider = Calendar });

        // The start-up chain waits on file reads and a refused connection off the frame loop.
        Driver.PaceBackgroundWork = true;
        GameScreens.Register(Game.Host);
        Game.Host.Start(ScreenNames.Start);
    }

    /// <summary>The desktop build's shipped data folder in the source tree.</summary>
    public static string ShippedDataFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kuvimo.sln")))
                {
                    return Path.Combine(dir.FullName, "src", "Kuvimo.Desktop", "data");
                }
            }

            throw new InvalidOperationException("the source tree was not found above " + AppContext.BaseDirectory);
        }
    }

    public HeadlessGame Game { get; }

    public GameDriver Driver => Game.Driver;

    public ManualTimeProvider Calendar { get; }

    public string DataFolder { get; }

    public string Screen => Driver.ActiveScreen;

    public int Coins => Prefs.GetInt("Coins");

    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (errors)
            {
                return [.. errors];
            }
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Log.RemoveSink(sink);
        ResetStatics();
        Prefs.Use(previousPrefs).Dispose();
        GameSettings.Current = previousSettings;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs frames until the condition holds; fails the test with <paramref name="what"/> otherwise.</summary>
    public void Until(Func<bool> condition, string what, double maxSeconds = 30) =>
        Assert.True(Driver.RunUntil(condition, maxSeconds), $"{what} (screen {Screen})");

    public void UntilScreen(string screen, double maxSeconds = 30) => Until(() => Screen == screen, "did not reach " + screen, maxSeconds);

    public void Press(Key key) => Driver.Press(key);

    /// <summary>Clicks a shown object through hit-testing and checks that it took the press.</summary>
    public void Click(string path)
    {
        var target = Obj(path);
        Assert.True(target is { activeInHierarchy: true }, $"{path} is not shown (screen {Screen})");
        // Asked before the click: a click that loads a screen leaves the pressed object detached.
        var hit = Game.Host.Pointer.Raycast(target!.transform.WorldCenter)?.Path;
        Assert.True(hit == target.Path || hit?.StartsWith(target.Path + "/", StringComparison.Ordinal) == true, $"the click on {path} would go to {hit}");
        Driver.ClickAt(target.transform.WorldCenter);
    }

    /// <summary>A shown object by "Name" or "Name/Child/..." (the first segment found anywhere).</summary>
    public GameObject? Obj(string path)
    {
        var parts = path.Split('/', 2);
        var first = Driver.Find(parts[0]);
        return first == null || parts.Length == 1 ? first : first.FindChild(parts[1]);
    }

    public bool Visible(string path) => Obj(path)?.activeInHierarchy ?? false;

    /// <summary>The label of a shown object or the first label under it.</summary>
    public string Text(string path)
    {
        var o = Obj(path) ?? throw new InvalidOperationException($"no object {path} (screen {Screen})");
        return (o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>())?.text ?? throw new InvalidOperationException($"no label at {path}");
    }

    /// <summary>From the start screen to the main menu: through the promotion (Enter) when it
    /// shows, then closes the daily bonus with Enter once today's tile claimed itself.</summary>
    public void ReachMainMenu()
    {
        Until(() => Screen is ScreenNames.PromoScene or ScreenNames.MainMenu, "the start-up chain did not end");
        if (Screen == ScreenNames.PromoScene)
        {
            Driver.Frame();
            Press(Key.Enter);
        }

        UntilScreen(ScreenNames.MainMenu, 5);
        Driver.Frame();
        var daily = Driver.FindAny("GameManager")?.GetComponent<DailyBonus>();
        if (daily is { IsShown: true })
        {
            Until(() => !daily.GetRewardStatus().isClaimAble, "the daily bonus did not claim itself", 5);
            Driver.Advance(1.5);
            Press(Key.Enter);
            Until(() => Driver.Find("Canvas/DailyBonusPanel/Box") is not { } box || box.transform.WorldCenter.Y < 0, "the daily bonus did not close", 5);
        }
    }

    /// <summary>The title of the song that is playing now, as a listener would know it.</summary>
    public string? PlayingTitle()
    {
        var player = Driver.Find("SongPlayer")?.GetComponent<AudioSource>();
        if (player is not { isPlaying: true, clip: { } clip })
        {
            return null;
        }

        return MusicRepository.Instance?.allmusicjson.FirstOrDefault(m => m.FilePath == clip.Name)?.MusicName;
    }

    /// <summary>Among the answer buttons (by object name), the one showing the playing title.</summary>
    public int? RightPlace(IReadOnlyList<string> answers)
    {
        var title = PlayingTitle();
        if (title is null)
        {
            return null;
        }

        for (var i = 0; i < answers.Count; i++)
        {
            if (Obj(answers[i]) is { } o && ButtonLabel(o) is { } text && string.Equals(text, title, StringComparison.OrdinalIgnoreCase) && PlayKeyBindings.IsReachable(o.GetComponent<Button>()))
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>Waits for the next open question; null when the game ended first.</summary>
    public int? NextQuestion(IReadOnlyList<string> answers, Func<bool> ended, double maxSeconds = 10)
    {
        int? place = null;
        Until(() => ended() || (place = RightPlace(answers)) != null, "no question opened", maxSeconds);
        return ended() ? null : place;
    }

    private static string? ButtonLabel(GameObject button) => button.FindChild("Text")?.GetComponent<Label>()?.text;

    private static void ResetStatics()
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        StoryModeService.ResetForTests();
        EndlessModeService.ResetForTests();
        EndlessModeManager.ResetForTests();
        MultiplayerModeService.ResetForTests();
        AdManager.ResetForTests();
        Advertisement.Reset();
        CheckforUpdate.ResetForNewRun();
    }
}
