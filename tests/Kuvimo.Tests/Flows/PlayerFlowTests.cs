using Kuvimo.Ads;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Input;
using Kuvimo.Menus;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Flows;

/// <summary>End-to-end flows from the start screen with the shipped pack, through clicks and keys
/// only: the menu, a story level to its result, a category run to its end panel and a two-player
/// match to its winner.</summary>
public sealed class PlayerFlowTests
{
    private static readonly Key[] AnswerKeys = [Key.One, Key.Two, Key.Three, Key.Four];
    private static readonly string[] StoryAnswers = [.. Enumerable.Range(1, 4).Select(i => $"Canvas/AnswerArea/Answer{i}")];
    private static readonly string[] CategoryAnswers = [.. Enumerable.Range(1, 4).Select(i => $"Canvas/AnswerColumn/Answer{i}")];

    [Fact]
    public void A_first_start_reaches_the_menu_with_the_shipped_songs_and_the_first_daily_bonus()
    {
        using var game = new FlowGame();
        game.ReachMainMenu();

        Assert.Equal(ScreenNames.MainMenu, game.Screen);
        Assert.True(Kuvimo.Catalogue.MusicRepository.Instance!.allmusicjson.Count >= 60, "the shipped pack was not unpacked");
        Assert.Equal(20, game.Coins);

        // The tabs by key, and back.
        var ui = game.Driver.FindAny("UIManager")!.GetComponent<UIManager>()!;
        game.Press(Key.Three);
        Assert.Equal(2, ui.SelectedTab);
        game.Press(Key.Left);
        Assert.Equal(1, ui.SelectedTab);
        game.Press(Key.One);
        Assert.Equal(0, ui.SelectedTab);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_story_level_is_won_by_keys_its_reward_doubled_the_next_level_opened_and_the_menu_reached_from_its_pause()
    {
        using var game = new FlowGame();
        game.ReachMainMenu();
        var before = game.Coins;

        // Down focuses season 1, Enter opens its grid on the first level, Enter plays it.
        game.Press(Key.Down);
        game.Press(Key.Enter);
        game.Driver.Advance(1);
        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.StoryMode);
        Assert.Equal("Level 1", game.Text("LevelLabel"));

        var result = game.Driver.FindAny("GameOverPanel")!.GetComponent<GameOverUIManager_StoryMode>()!;
        var answered = 0;
        while (game.NextQuestion(StoryAnswers, () => result.IsShown || Advertisement.isShowing) is { } place)
        {
            game.Press(AnswerKeys[place]);
            answered++;
            Assert.True(answered <= 12, "the level never ended");
        }

        Assert.Equal(8, answered);

        // The full-screen advertisement of the first game over closes by Enter once it has run.
        WatchAdvertisement(game);
        game.Until(() => result.IsShown, "no result panel");
        Assert.Equal("Kamu Menang!", game.Text("ResultTitle"));
        var offer = game.Driver.FindAny("DoubleReward")!.GetComponent<DoubleReward>()!;
        game.Until(() => offer.Content.activeInHierarchy, "no double-reward offer", 5);
        var reward = Coins(game.Text("RewardCoin"));

        // Enter takes the offer; the rewarded advertisement runs to its end.
        game.Press(Key.Enter);
        game.Until(() => Advertisement.isShowing, "the rewarded advertisement did not start", 5);
        WatchAdvertisement(game);
        game.Until(() => !offer.Content.activeInHierarchy, "the offer stayed open", 5);
        game.Driver.Advance(2);
        Assert.Equal(before + (2 * reward), game.Coins);
        Assert.Equal("+ " + (2 * reward), game.Text("RewardCoin"));

        // Enter: the next level. Esc pauses it and Enter resumes, as in the other modes.
        game.Press(Key.Enter);
        game.Until(() => game.Visible("LevelLabel") && game.Text("LevelLabel") == "Level 2", "the next level did not open", 5);
        game.Driver.Advance(4);
        var hud = game.Driver.FindAny("UIManager")!.GetComponent<InGameUIManager_StoryMode>()!;
        game.Press(Key.Escape);
        Assert.True(hud.IsPaused);
        game.Press(Key.Enter);
        Assert.False(hud.IsPaused);

        // The pause menu's ring: Down twice to "Menu Utama", Enter.
        game.Press(Key.Escape);
        var ring = game.Driver.FindAny("PauseMenu")!.GetComponent<PauseMenuFocus>()!;
        Assert.Equal("ResumeButton", ring.Focused!.name);
        game.Press(Key.Down);
        game.Press(Key.Down);
        game.Press(Key.Down);
        Assert.Equal("PauseMainMenuButton", ring.Focused!.name);
        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.MainMenu, 5);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_last_story_level_won_leads_to_the_end_screen_and_from_there_back_to_the_menu()
    {
        using var game = new FlowGame(() => Kuvimo.Engine.Storage.Prefs.SetInt(PlayerPrefsUtility.CurrentLevelKey, 100));
        game.ReachMainMenu();

        // Season 5 by keys; its grid opens on the highest unlocked level, 100.
        for (var i = 0; i < 5; i++)
        {
            game.Press(Key.Down);
        }

        game.Press(Key.Enter);
        game.Driver.Advance(1);
        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.StoryMode);
        Assert.Equal("Level 100", game.Text("LevelLabel"));

        var result = game.Driver.FindAny("GameOverPanel")!.GetComponent<GameOverUIManager_StoryMode>()!;
        var answered = 0;
        while (game.NextQuestion(StoryAnswers, () => result.IsShown || Advertisement.isShowing) is { } place)
        {
            game.Press(AnswerKeys[place]);
            Assert.True(++answered <= 12, "the level never ended");
        }

        WatchAdvertisement(game);
        game.Until(() => result.IsShown, "no result panel");
        var offer = game.Driver.FindAny("DoubleReward")!.GetComponent<DoubleReward>()!;
        game.Until(() => offer.Content.activeInHierarchy, "no double-reward offer", 5);
        game.Press(Key.Escape);
        game.Until(() => !offer.Content.activeInHierarchy, "the offer stayed open", 5);
        Assert.Equal("Kamu Menang!", game.Text("ResultTitle"));

        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.Tamat, 5);
        game.Driver.Advance(1);
        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.MainMenu, 5);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_story_level_is_lost_by_mouse_its_songs_replay_from_the_result_and_Esc_goes_back_to_the_menu()
    {
        using var game = new FlowGame();
        game.ReachMainMenu();
        game.Click("Season1");
        game.Driver.Advance(1.2);
        game.Click("Level_1");
        game.UntilScreen(ScreenNames.StoryMode);

        var result = game.Driver.FindAny("GameOverPanel")!.GetComponent<GameOverUIManager_StoryMode>()!;
        var wrong = 0;
        while (game.NextQuestion(StoryAnswers, () => result.IsShown || Advertisement.isShowing) is { } place)
        {
            game.Click(StoryAnswers[(place + 1) % 4]);
            wrong++;
            Assert.True(wrong <= 4, "four lives should end the level");
        }

        WatchAdvertisement(game);
        game.Until(() => result.IsShown, "no result panel");
        game.Driver.Advance(1);
        Assert.Equal("Tetap Semangat!", game.Text("ResultTitle"));
        Assert.True(game.Visible("RestartButton"));
        Assert.False(game.Visible("NextLevelButton"));

        // A row of the result plays its song again.
        game.Click("Row2");
        Assert.NotNull(game.PlayingTitle());
        Assert.Equal(game.Text("Row2/Judul"), game.PlayingTitle());

        game.Press(Key.Escape);
        game.UntilScreen(ScreenNames.MainMenu, 5);
        Assert.Equal(0, Prefs().GetInt(PlayerPrefsUtility.StarKey(1)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_category_run_is_played_by_mouse_and_keys_to_its_end_panel_and_keeps_its_best_score()
    {
        using var game = new FlowGame();
        game.ReachMainMenu();
        game.Click("CategoryTab");
        game.Driver.Advance(1);
        game.Click("Card_SemuaGenre/PlayButton");
        game.UntilScreen(ScreenNames.EndlessMode);

        // Paused by Esc, "Ulangi" by Down and Enter: the run starts again.
        game.Until(() => game.RightPlace(CategoryAnswers) != null, "no question opened", 10);
        var loads = 0;
        game.Game.Host.Screens.Loaded += _ => loads++;
        game.Press(Key.Escape);
        game.Press(Key.Down);
        game.Press(Key.Enter);
        game.Until(() => loads == 1, "Ulangi did not restart the run", 2);
        Assert.Equal(ScreenNames.EndlessMode, game.Screen);

        var end = game.Driver.FindAny("GameOverManager")!.GetComponent<GameOverManager_Endless>()!;
        var asked = 0;
        while (game.NextQuestion(CategoryAnswers, () => end.IsShown || Advertisement.isShowing) is { } place)
        {
            // Two right answers build a combo, then three wrong ones use up the lives.
            var pick = asked < 2 ? place : (place + 1) % 4;
            if (asked == 0)
            {
                game.Click(CategoryAnswers[pick]);
            }
            else
            {
                game.Press(AnswerKeys[pick]);
            }

            asked++;
            Assert.True(asked <= 5, "three lives should end the run");
        }

        if (Advertisement.isShowing)
        {
            WatchAdvertisement(game);
        }

        game.Until(() => end.IsShown, "no end panel", 10);
        var score = int.Parse(game.Text("ScoreText"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Skor " + score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("GameOverPanel/FinalScore"));
        Assert.True(score > 0);

        game.Press(Key.Escape);
        game.UntilScreen(ScreenNames.MainMenu, 5);
        game.Driver.Advance(0.5);
        Assert.Contains(score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("Card_SemuaGenre/HighScore"), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_two_player_match_is_set_up_and_played_on_one_keyboard_to_its_winner()
    {
        using var game = new FlowGame();
        game.ReachMainMenu();

        // Keys only: tab 3, Down to "Main Berdua", Enter.
        game.Press(Key.Three);
        game.Driver.Advance(1);
        game.Press(Key.Down);
        game.Press(Key.Enter);
        game.UntilScreen(ScreenNames.Multiplayer);
        game.Driver.Frame();

        // First points choice, then the first genre (all genres), then the countdown.
        game.Press(Key.One);
        game.Driver.Advance(0.6);
        game.Press(Key.One);
        var manager = game.Driver.FindAny("GameManager")!.GetComponent<InGameManager_Multiplayer>()!;
        var over = game.Driver.FindAny("GameOverManager")!.GetComponent<GameOverUIManager_Multiplayer>()!;
        var p1 = Enumerable.Range(1, 4).Select(i => $"Player1Answer{i}").ToArray();
        var p2 = Enumerable.Range(1, 4).Select(i => $"Player2Answer{i}").ToArray();

        // Player 2 misses, player 1 answers right, until somebody wins; player 2 also plays a trick.
        var rounds = 0;
        var trick = false;
        while (!over.IsShown)
        {
            game.Until(() => over.IsShown || (manager.CanAnswer(1) && manager.CanAnswer(2) && game.RightPlace(p1) != null), "no song opened", 10);
            if (over.IsShown)
            {
                break;
            }

            if (!trick)
            {
                game.Press(Key.P);
                game.Driver.Advance(0.6);
                trick = true;
            }

            var right2 = game.RightPlace(p2)!.Value;
            var wrong2 = p2[(right2 + 1) % 4];
            game.Press(KeyOfButton(game, wrong2, MultiplayerKeys.Player2AnswerKeys, MultiplayerKeys.Player2KeyNames));
            var right1 = p1[game.RightPlace(p1)!.Value];
            game.Press(KeyOfButton(game, right1, MultiplayerKeys.Player1AnswerKeys, MultiplayerKeys.Player1KeyNames));
            rounds++;
            Assert.True(rounds <= 10, "the match never ended");
        }

        game.Driver.Advance(1);
        Assert.Equal("PLAYER 1", game.Text("WinnerText"));
        Assert.StartsWith(rounds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : 0", game.Text("FinalScore"), StringComparison.Ordinal);

        if (Advertisement.isShowing)
        {
            WatchAdvertisement(game);
        }

        game.Press(Key.Escape);
        game.UntilScreen(ScreenNames.MainMenu, 5);
        Assert.Empty(game.Errors);
    }

    /// <summary>Lets the shown advertisement run to its end and closes it with Enter.</summary>
    private static void WatchAdvertisement(FlowGame game)
    {
        game.Until(() => Advertisement.isShowing, "no advertisement", 5);
        game.Driver.Advance(Advertisement.Simulation.LengthSeconds + 0.2);
        game.Press(Key.Enter);
        game.Until(() => !Advertisement.isShowing, "the advertisement stayed", 2);
    }

    /// <summary>The key shown on a two-player answer button (it follows the button's place).</summary>
    private static Key KeyOfButton(FlowGame game, string button, Key[] keys, string[] names)
    {
        var shown = game.Text(button + "/Key");
        return keys[Array.IndexOf(names, shown)];
    }

    private static int Coins(string text) => int.Parse(text.Replace("+", string.Empty, StringComparison.Ordinal).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    private static Kuvimo.Engine.Storage.PreferenceStore Prefs() => Kuvimo.Engine.Storage.Prefs.Current;
}
