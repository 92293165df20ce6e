using System.Globalization;
using System.Text;
using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Quality.Tests.Soak;

/// <summary>How much the bot plays.</summary>
public sealed record SoakPlan(int StoryLevels, int CategoryRuns, int Matches, int Seed)
{
    /// <summary>The plan from KUVIMO_SOAK ("long" = 300 of each, or "S,C,M"), else <paramref name="fallback"/>.</summary>
    public static SoakPlan FromEnvironment(SoakPlan fallback)
    {
        var text = Environment.GetEnvironmentVariable("KUVIMO_SOAK");
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (text.Equals("long", StringComparison.OrdinalIgnoreCase))
        {
            return fallback with { StoryLevels = 300, CategoryRuns = 300, Matches = 300 };
        }

        var parts = text.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return fallback with { StoryLevels = parts[0], CategoryRuns = parts[1], Matches = parts[2] };
    }
}

/// <summary>A player bot: from the main menu, through clicks and keys only, it plays story levels,
/// category runs and two-player matches with random right and wrong answers, hints, pauses and
/// restarts, buys genres, and collects the daily bonus across simulated days. It keeps its own
/// coin ledger from what the screens show (rewards) and what it paid (hints, purchases), and checks
/// the stored balance, the stars, the log and the memory as it goes.</summary>
public sealed class SoakBot : IDisposable
{
    private const int Songs = 240;
    private static readonly string[] Genres = ["Pop", "Rock", "Dangdut", "Indie", "Tiktok"];

    private readonly Random random;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-soak-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore store;
    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;
    private readonly ManualTimeProvider calendar = new(new DateTime(2024, 3, 1, 9, 0, 0));
    private readonly List<string> problems = [];
    private readonly List<LogEntry> errors = [];
    private readonly Action<LogEntry> sink;
    private readonly int[] bestStars = new int[101];
    private int ledger;
    private int unlocked = 1;
    private int dailyDay = 1;
    private DateTime? lastClaim;

    public SoakBot(int seed)
    {
        random = new Random(seed);
        Rng.Seed(seed);
        Log.WriteToConsole = false;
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
        ResetSingletons();
        Directory.CreateDirectory(folder);
        store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        previousPrefs = Prefs.Use(store);
        previousSettings = GameSettings.Current;
        GameSettings.Current = new GameSettings { AdReadyDelaySeconds = 1e6 };
        Game = new HeadlessGame(new HostOptions { DataFolder = folder, TimeProvider = calendar });
        GameScreens.Register(Game.Host);
        Game.Host.Screens.Register("SoakBoot", _ =>
        {
            var repository = new GameObject("MusicRepository").AddComponent<MusicRepository>();
            AddSongs(repository);
        });
        Game.Host.Start("SoakBoot");
        Driver.Frame();
    }

    public HeadlessGame Game { get; }

    public GameDriver Driver => Game.Driver;

    public int StoryLevelsPlayed { get; private set; }

    public int CategoryRunsPlayed { get; private set; }

    public int MatchesPlayed { get; private set; }

    public int DaysClaimed { get; private set; }

    public int Purchases { get; private set; }

    public int HintsTaken { get; private set; }

    public int Pauses { get; private set; }

    public int Restarts { get; private set; }

    /// <summary>Managed heap after a full collection, sampled at the menu; and live components there.</summary>
    public List<(long Bytes, int Components)> MemoryAtMenu { get; } = [];

    public IReadOnlyList<string> Problems => problems;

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

    public void Play(SoakPlan plan)
    {
        OpenMenu();
        var left = new[] { plan.StoryLevels, plan.CategoryRuns, plan.Matches };
        var activity = 0;
        while (left.Sum() > 0 && problems.Count == 0)
        {
            var pick = PickWeighted(left);
            left[pick]--;
            switch (pick)
            {
                case 0:
                    PlayStoryLevel();
                    break;
                case 1:
                    PlayCategoryRun();
                    break;
                default:
                    PlayMatch();
                    break;
            }

            BackAtMenu();
            if (++activity % 5 == 0)
            {
                NextDay();
            }

            if (activity % 10 == 0)
            {
                SampleMemory();
            }
        }

        SampleMemory();
    }

    public void Dispose()
    {
        Game.Dispose();
        Log.RemoveSink(sink);
        ResetSingletons();
        Prefs.Use(previousPrefs);
        store.Dispose();
        GameSettings.Current = previousSettings;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // ---- the menu

    private void OpenMenu()
    {
        Game.Host.Screens.Load(ScreenNames.MainMenu);
        Until(() => Driver.ActiveScreen == ScreenNames.MainMenu, 5, "the main menu did not open");
        Driver.Advance(0.2);
        CollectDailyBonus();
    }

    /// <summary>Comes back to the menu from a result screen, then checks the books.</summary>
    private void BackAtMenu()
    {
        Until(() => Driver.ActiveScreen == ScreenNames.MainMenu, 10, "did not come back to the main menu");
        Driver.Advance(0.2);
        CollectDailyBonus();

        // Let any coin count-up finish before reading the wallet.
        Driver.Advance(3);
        Check();
    }

    private void NextDay()
    {
        // Mostly the next morning; now and then a missed day or two, which restarts the track.
        var days = random.Next(6) == 0 ? 2 + random.Next(2) : 1;
        calendar.Advance(TimeSpan.FromDays(days));
        Game.Host.Screens.Load(ScreenNames.MainMenu);
        Until(() => Driver.ActiveScreen == ScreenNames.MainMenu, 5, "the main menu did not reopen");
        Driver.Advance(0.2);
        CollectDailyBonus();
        Driver.Advance(3);
        Check();
    }

    /// <summary>On the first menu of a new day the bonus panel slides in and today's tile claims
    /// itself; the bot reads the tile's reward, waits for the claim and closes the panel.</summary>
    private void CollectDailyBonus()
    {
        var bonus = Driver.FindAny("GameManager")?.GetComponent<DailyBonus>();
        var today = calendar.LocalNow.Date;
        if (bonus is null || !bonus.IsShown)
        {
            if (lastClaim is null || lastClaim < today)
            {
                Problem($"no daily bonus on {today:yyyy-MM-dd} (last claim {lastClaim:yyyy-MM-dd})");
            }

            return;
        }

        if (lastClaim is { } last && (today - last).TotalDays >= 2)
        {
            dailyDay = 1;
        }

        var tiles = GameSettings.Current.DailyBonusTiles;
        var expected = dailyDay <= tiles.Count ? tiles[dailyDay - 1].RewardedCoin : 0;
        var shown = Number(TextAt($"Day{dailyDay}/CoinText"));
        if (shown != expected)
        {
            Problem($"day {dailyDay} tile shows {shown}, the settings say {expected}");
        }

        Driver.Advance(3);
        ledger += expected;
        lastClaim = today;
        DaysClaimed++;
        dailyDay = dailyDay + 1 >= GameSettings.Current.MaximumDay ? 1 : dailyDay + 1;
        Click("CloseButton");
        Driver.Advance(2.2);
    }

    // ---- story

    private void PlayStoryLevel()
    {
        var level = random.Next(4) == 0 ? 1 + random.Next(unlocked) : unlocked;
        level = Math.Clamp(level, 1, 100);
        Click("StoryTab");
        Driver.Advance(0.6);
        var season = ((level - 1) / 20) + 1;
        Click("Season" + season.ToString(CultureInfo.InvariantCulture));
        Driver.Advance(0.6);
        Click("Level_" + (((level - 1) % 20) + 1).ToString(CultureInfo.InvariantCulture));
        Until(() => Driver.ActiveScreen == ScreenNames.StoryMode, 5, $"level {level} did not open");
        PlayStoryFromCountdown(level);
    }

    private void PlayStoryFromCountdown(int level)
    {
        Until(() => StoryModeManager.instance is { IsStarted: true } || StoryModeManager.instance?.IsGameOver == true, 8, "the countdown did not start the level");
        while (problems.Count == 0)
        {
            var manager = StoryModeManager.instance;
            if (manager is null)
            {
                Problem($"the story controller is gone (screen {Driver.ActiveScreen}, ad showing {Advertisement.isShowing}, shown {string.Join(",", Advertisement.ShownPlacements)}, last move {lastMove}; roots: {string.Join(", ", Game.Host.Scene.Roots.Select(r => r.name + "[" + string.Join(",", r.GetComponents<Component>().Select(c => c.GetType().Name)) + "]"))})");
                return;
            }

            Until(() => manager.IsListening || manager.IsGameOver, 30, "no question opened");
            if (manager.IsGameOver)
            {
                break;
            }

            var roll = random.Next(100);
            if (roll < 4)
            {
                // Pause, then mostly go on; sometimes restart the level from the pause menu.
                Pauses++;
                Click("PauseButton");
                Driver.Advance(0.6);
                if (random.Next(4) == 0)
                {
                    Restarts++;
                    Click("PauseRestartButton");
                    Until(() => StoryModeManager.instance != manager && StoryModeManager.instance is not null, 5, "the restart did not reload the level");
                    Until(() => StoryModeManager.instance is { IsStarted: true }, 8, "the restarted level did not start");
                    continue;
                }

                Press(Key.Escape);
                Driver.Advance(0.6);
                continue;
            }

            if (roll < 14)
            {
                TakeHint("HintButton");
            }

            Answer(manager.buttonManager, random.Next(100) < 75);
            Driver.Advance(0.1);
        }

        Until(() => Shown("RewardCoin"), 15, "the result panel did not show");
        Driver.Advance(1);
        ledger += Number(TextAt("RewardCoin"));
        StoryLevelsPlayed++;

        // The double-reward offer comes up over the result; no advertisement is ready, so decline it.
        foreach (var close in new[] { "CloseOfferButton", "FailedCloseButton" })
        {
            if (Shown(close))
            {
                Click(close);
                Driver.Advance(0.8);
            }
        }

        CheckStars(level);

        // Back to the menu mostly; sometimes the next level or once more first.
        var next = random.Next(10);
        if (next == 0 && Shown("RestartButton"))
        {
            Restarts++;
            Click("RestartButton");
            Until(() => StoryModeManager.instance is { IsGameOver: false }, 5, "the level did not restart");
            PlayStoryFromCountdown(level);
            return;
        }

        Click("MainMenuButton");
    }

    private void CheckStars(int level)
    {
        unlocked = Math.Max(unlocked, Prefs.GetInt(KeyMaster.CurrentLevelKey, 1));
        for (var l = 1; l <= 100; l++)
        {
            var stars = Prefs.GetInt(PlayerPrefsUtility.StarKey(l), 0);
            if (stars < bestStars[l])
            {
                Problem($"level {l}: stars fell from {bestStars[l]} to {stars} after playing level {level}");
            }

            bestStars[l] = Math.Max(bestStars[l], stars);
        }
    }

    // ---- category

    private void PlayCategoryRun()
    {
        Click("CategoryTab");
        Driver.Advance(0.6);
        MaybeBuyAGenre();
        var playable = Enum.GetValues<GenreEnum>().Where(g => Card(g)?.PlayButton is { activeInHierarchy: true }).ToList();
        if (playable.Count == 0)
        {
            Problem("no genre card can be played");
            return;
        }

        var genre = playable[random.Next(playable.Count)];
        Click(Card(genre)!.PlayButton.Path);
        Until(() => Driver.ActiveScreen == ScreenNames.EndlessMode, 5, $"the {genre} run did not open");
        Until(() => EndlessModeManager.instance is { IsStarted: true } || EndlessModeManager.instance?.IsGameOver == true || Shown("NoSongsNotice"), 8, "the run did not start");
        while (problems.Count == 0)
        {
            var manager = EndlessModeManager.instance!;
            Until(() => manager.IsAnswerOpen || manager.IsGameOver, 30, "no question opened");
            if (manager.IsGameOver)
            {
                break;
            }

            var roll = random.Next(100);
            if (roll < 3)
            {
                Pauses++;
                Press(Key.Escape);
                Driver.Advance(0.6);
                Press(Key.Escape);
                Driver.Advance(0.6);
                continue;
            }

            if (roll < 10)
            {
                TakeHint("HintButton");
            }

            var buttons = Driver.FindAny("ButtonManager")!.GetComponent<InGameButtonManager>()!;
            Answer(buttons, random.Next(100) < 70);
            Driver.Advance(0.1);
        }

        var end = Driver.FindAny("GameOverManager")?.GetComponent<GameOverManager_Endless>();
        Until(() => end?.IsShown == true, 10, "the run's end panel did not show");
        Driver.Advance(1);
        ledger += Number(end!.Coin.text);
        CategoryRunsPlayed++;
        Click("MainMenuButton");
    }

    /// <summary>Now and then buys the cheapest genre not yet bought, when the ledger affords it.</summary>
    private void MaybeBuyAGenre()
    {
        if (random.Next(3) != 0)
        {
            return;
        }

        foreach (var genre in Genres.OrderBy(g => GameSettings.Current.GenrePrice(g)))
        {
            var price = GameSettings.Current.GenrePrice(genre);
            var card = Card(Enum.Parse<GenreEnum>(genre));
            if (card?.BuyButton is not { activeInHierarchy: true } || price > ledger)
            {
                continue;
            }

            Click(card.BuyButton.Path);
            Driver.Advance(0.6);
            Click("ButtonBuy");
            Driver.Advance(1.2);
            ledger -= price;
            Purchases++;
            if (card.BuyButton.activeInHierarchy)
            {
                Problem($"{genre} still shows its price after the purchase");
            }

            return;
        }
    }

    private CategoryPanel? Card(GenreEnum genre) => Driver.FindAny("Card_" + genre)?.GetComponent<CategoryPanel>();

    // ---- two players

    private void PlayMatch()
    {
        Click("ArcadeTab");
        Driver.Advance(0.6);
        Click("MultiplayerButton");
        Until(() => Driver.ActiveScreen == ScreenNames.Multiplayer, 5, "the two-player screen did not open");
        Driver.Advance(0.6);
        var points = new[] { 3, 5, 7 }.Where(p => Driver.FindAny("Round" + p.ToString(CultureInfo.InvariantCulture)) is not null).ToList();
        Click("Round" + points[random.Next(points.Count)].ToString(CultureInfo.InvariantCulture));
        Driver.Advance(0.4);
        Click("GenreSemuaGenre");
        var manager = Driver.FindAny("GameManager")!.GetComponent<InGameManager_Multiplayer>()!;
        Until(() => manager.IsPlaying || manager.IsGameOver, 8, "the match did not start");
        while (problems.Count == 0 && !manager.IsGameOver)
        {
            Until(() => manager.CanAnswer(1) || manager.CanAnswer(2) || manager.IsGameOver, 30, "no question opened");
            if (manager.IsGameOver)
            {
                break;
            }

            // Whoever may answer; after a wrong answer only the other player still may.
            var players = new[] { 1, 2 }.Where(manager.CanAnswer).ToList();
            var player = players[random.Next(players.Count)];
            Answer(player == 1 ? manager.buttonPlayer1 : manager.buttonPlayer2, random.Next(100) < 60);
            Driver.Advance(0.2);
        }

        Until(() => Shown("WinnerText"), 10, "the winner was not shown");
        Driver.Advance(1);
        MatchesPlayed++;
        Press(Key.Escape);
        if (!Driver.RunUntil(() => Driver.ActiveScreen == ScreenNames.MainMenu, 3))
        {
            Click(Driver.FindAny("MainMenuButton") is not null ? "MainMenuButton" : "BackButton");
        }
    }

    // ---- shared moves

    private void Answer(InGameButtonManager buttons, bool right)
    {
        var index = buttons.IndexJawabanYangBenar;
        if (!right)
        {
            var wrong = Enumerable.Range(0, buttons.Answers.Length).Where(i => i != index && IsClickable(buttons.Answers[i])).ToList();
            if (wrong.Count == 0)
            {
                right = true;
            }
            else
            {
                index = wrong[random.Next(wrong.Count)];
            }
        }

        var target = buttons.Answers[index];
        if (random.Next(2) == 0 && buttons is not InGameButtonManager_Multiplayer)
        {
            Press(Key.One + index);
        }
        else
        {
            var r = Driver.Click(target.gameObject.Path);
            if (!r.Ok)
            {
                Problem($"answer {index + 1} could not be clicked: {r.Error}");
            }
        }
    }

    private void TakeHint(string hint)
    {
        var button = Driver.FindAny(hint)?.GetComponent<Button>();
        if (button is null || !button.interactable || !button.gameObject.activeInHierarchy)
        {
            return;
        }

        Press(Key.H);
        Driver.Frame();
        if (!button.interactable)
        {
            // The hint took two wrong answers away: it cost its price.
            ledger -= InGameButtonManager.HintPrice;
            HintsTaken++;
            if (ledger < 0)
            {
                Problem("a hint was sold on credit");
            }
        }
        else if (ledger >= InGameButtonManager.HintPrice)
        {
            Problem($"a hint was refused with {ledger} coins");
        }

        // A refused hint shows an alert that holds the song and the input for a few seconds.
        var hud = Driver.FindAny("UIManager")?.GetComponent<InGameUIManager>();
        Until(() => hud is null || !hud.IsAlertShowing, 6, "the hint alert did not go away");
        Driver.Advance(0.1);
    }

    private void Check()
    {
        var stored = Prefs.GetInt(PlayerPrefsUtility.CoinsKey, 0);
        if (stored != ledger)
        {
            Problem($"stored coins {stored}, the ledger says {ledger}");
            ledger = stored;
        }

        var shown = TextAt("CoinText");
        if (shown is not null && Number(shown) != stored)
        {
            Problem($"the wallet shows {shown}, the store holds {stored}");
        }

        if (Errors.Count > 0)
        {
            Problem("errors logged: " + string.Join(" | ", Errors.Take(3).Select(e => e.Message)));
            lock (errors)
            {
                errors.Clear();
            }
        }
    }

    private void SampleMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        MemoryAtMenu.Add((GC.GetTotalMemory(forceFullCollection: true), Game.Host.Lifecycle.ComponentCount));
    }

    private int PickWeighted(int[] left)
    {
        var total = left.Sum();
        var roll = random.Next(total);
        for (var i = 0; i < left.Length; i++)
        {
            if (roll < left[i])
            {
                return i;
            }

            roll -= left[i];
        }

        return left.Length - 1;
    }

    private readonly Queue<string> moves = new();

    private string lastMove
    {
        get => string.Join(" > ", moves);
        set
        {
            var story = StoryModeManager.instance;
            moves.Enqueue($"{value} @{Driver.ActiveScreen}{(story is null ? string.Empty : $" L{story.IsListening} G{story.IsGameOver} P{story.InGameUIManager_StoryMode?.IsPaused} t{Game.Host.Time.time:0.0}")}");
            if (moves.Count > 12)
            {
                moves.Dequeue();
            }
        }
    }

    private void Click(string target)
    {
        lastMove = "click " + target;
        var o = Obj(target);
        if (o is null || !o.activeInHierarchy)
        {
            Problem($"no shown {target} to click on {Driver.ActiveScreen} (last moves {lastMove})");
            return;
        }

        var path = o.Path;
        var screenBefore = Driver.ActiveScreen;
        var r = Driver.Click(path);
        var hit = r.HitPath;

        // A click that changes the screen leaves the press's path without its destroyed parents.
        var gone = o.IsDestroyed || Driver.ActiveScreen != screenBefore;
        if (!r.Ok || hit is null || (!gone && hit != path && !hit.StartsWith(path + "/", StringComparison.Ordinal)))
        {
            Problem($"the click on {target} went to {hit ?? "nothing"} ({r.Error}) on {Driver.ActiveScreen} (last moves {lastMove})");
        }
    }

    private void Press(Key key)
    {
        lastMove = "key " + key;
        Driver.Press(key);
    }

    private bool Shown(string path) => Obj(path) is { activeInHierarchy: true };

    /// <summary>"Name" or "Name/Child/…": the first object of that name anywhere, then the path below it.</summary>
    private GameObject? Obj(string path)
    {
        var parts = path.Split('/', 2);
        var first = Driver.FindAny(parts[0]);
        return first == null || parts.Length == 1 ? first : first.FindChild(parts[1]);
    }

    private string? TextAt(string path)
    {
        var o = Obj(path);
        return (o?.GetComponent<Label>() ?? o?.GetComponentInChildren<Label>(includeInactive: true))?.text;
    }

    // A hint moves wrong answers off the screen; a player cannot press those.
    private static bool IsClickable(Button b) =>
        b.interactable && b.gameObject.activeInHierarchy && OnScreen(b.transform.WorldCenter);

    private static bool OnScreen(System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X <= RectTransform.CanvasSize.X && p.Y <= RectTransform.CanvasSize.Y;

    private void Until(Func<bool> condition, double seconds, string why)
    {
        if (!Driver.RunUntil(condition, seconds) && problems.Count == 0)
        {
            Problem($"{why} (screen {Driver.ActiveScreen}, day {calendar.LocalNow:yyyy-MM-dd})");
        }
    }

    private void Problem(string what)
    {
        problems.Add($"[story {StoryLevelsPlayed}, category {CategoryRunsPlayed}, matches {MatchesPlayed}] {what}");
        throw new SoakStopped(problems[^1]);
    }

    private static int Number(string? text)
    {
        if (text is null)
        {
            return 0;
        }

        var digits = new StringBuilder();
        var negative = false;
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                digits.Append(c);
            }
            else if (c == '-' && digits.Length == 0)
            {
                negative = true;
            }
        }

        var n = digits.Length == 0 ? 0 : int.Parse(digits.ToString(), CultureInfo.InvariantCulture);
        return negative ? -n : n;
    }

    private static void AddSongs(MusicRepository repository)
    {
        for (var i = 0; i < Songs; i++)
        {
            var title = "Lagu Soak " + i.ToString(CultureInfo.InvariantCulture);
            var clip = "soak_" + i.ToString(CultureInfo.InvariantCulture);
            var options = new List<string> { "Keliru A " + i, "Keliru B " + i, "Keliru C " + i };
            options.Insert(i % 4, title);
            repository.allmusicjson.Add(new Music
            {
                MusicName = title,
                FilePath = clip,
                Answer1 = options[0],
                Answer2 = options[1],
                Answer3 = options[2],
                Answer4 = options[3],
                ToLevel = 1 + (i % 100),
                Genre = Genres[i % Genres.Length],
                Penyanyi = "Penyanyi " + i.ToString(CultureInfo.InvariantCulture),
                TahunRelease = 2016 + (i % 7),
            });
            repository.AddMusic(AudioClip.Silent(clip, 30));
        }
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

/// <summary>Thrown to end the bot's run at the first broken expectation.</summary>
public sealed class SoakStopped(string message) : Exception(message);
