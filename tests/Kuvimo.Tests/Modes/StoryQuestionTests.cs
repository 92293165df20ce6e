using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Screens;
using Kuvimo.Tests.Play;

namespace Kuvimo.Tests.Modes;

public sealed class StoryQuestionTests : IDisposable
{
    private StoryGame story = new();

    public void Dispose() => story.Dispose();

    private void WithCoins(int coins)
    {
        story.Dispose();
        story = new StoryGame(seed: s => s.SetInt("Coins", coins));
    }

    private float ButtonX(int i) => story.Driver.FindAny(StoryGame.AnswerPath(i))!.transform.localPosition.X;

    [Fact]
    public void The_countdown_shows_three_two_one_and_starts_the_level_a_second_after_one()
    {
        story.Open(1, waitForCountdown: false);
        var shown = new List<string>();
        for (var t = 0; t < 240 && !story.Manager.IsStarted; t++)
        {
            story.Driver.Frame();
            var text = story.Text("CountdownText");
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.InRange(story.Game.Host.Time.time, 3.45, 3.6);
        Assert.False(story.Shown("CountDownPanel"));
        Assert.Equal("Music 1/8", story.Text("MusicCounter"));
    }

    [Fact]
    public void Pausing_for_ten_seconds_holds_the_time_bar_the_song_and_the_pending_next_question()
    {
        story.Open(1);
        story.Answer(true);
        story.Driver.Advance(0.75);
        story.Driver.Press(Key.Escape);
        Assert.True(story.Shown("PauseMenu"));
        Assert.Equal(0f, Time.timeScale);
        var bar = story.Bar;
        var songTime = story.SongPlayer.time;

        story.Driver.Advance(10);
        Assert.Equal(bar, story.Bar);
        Assert.Equal(songTime, story.SongPlayer.time);
        Assert.Single(story.Manager.AnsweredMusics);

        // Keys other than Esc cannot reach the game under the menu.
        story.Driver.Press(Key.H);
        story.Driver.Press(Key.Escape);
        Assert.False(story.Shown("PauseMenu"));
        Assert.Equal(1f, Time.timeScale);
        story.Driver.Advance(0.6);
        Assert.Single(story.Manager.AnsweredMusics);
        story.Driver.Advance(0.3);
        Assert.Equal(2, story.Manager.AnsweredMusics.Count);
        Assert.True(story.Bar > bar);
        Assert.Equal("Music 2/8", story.Text("MusicCounter"));
    }

    [Fact]
    public void The_pause_menu_restarts_the_level_or_leaves_it_unfrozen()
    {
        story.Open(1);
        story.Answer(true);
        story.Click("PauseButton");
        story.Click("PauseRestartButton");
        story.Driver.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(story.Manager.IsStarted);
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Assert.Empty(story.Manager.AnsweredMusics.Skip(1));

        story.Click("PauseButton");
        story.Click("PauseMainMenuButton");
        story.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, story.Driver.ActiveScreen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_short_of_coins_alert_holds_the_song_and_the_time_bar_for_3_2_seconds()
    {
        WithCoins(49);
        story.Open(1);
        story.WaitForSong();
        story.Driver.Advance(1);
        story.Driver.Press(Key.H);
        Assert.True(story.Shown("AlertBackground"));
        var bar = story.Bar;
        var songTime = story.SongPlayer.time;

        story.Driver.Advance(0.3);
        Assert.Equal(0f, story.Driver.FindAny("AlertPanel")!.transform.localPosition.X, 1);
        story.Driver.Advance(2.8);
        Assert.Equal(bar, story.Bar);
        Assert.Equal(songTime, story.SongPlayer.time);
        Assert.Equal(InGameUIManager.AlertOffX, story.Driver.FindAny("AlertPanel")!.transform.localPosition.X, 1);

        story.Driver.Advance(0.3);
        Assert.False(story.Shown("AlertBackground"));
        Assert.True(story.SongPlayer.time > songTime);
        Assert.True(story.Bar > bar);
        Assert.Equal(49, StoryGame.Coins);
        Assert.Equal(49, Prefs.GetInt("Coins"));
        Assert.True(story.Driver.IsInteractable("HintButton"));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, ButtonX(i), 1));
    }

    [Fact]
    public void A_hint_with_exactly_fifty_coins_hides_two_wrong_buttons_until_the_next_song()
    {
        WithCoins(50);
        story.Open(1);
        story.WaitForSong();
        Assert.Equal("50", story.Text("CoinLabel"));
        Assert.Equal("50", story.Text("HintPrice"));
        story.Click("HintButton");
        story.Driver.Advance(0.6);

        Assert.Equal(0, StoryGame.Coins);
        Assert.Equal(0, Prefs.GetInt("Coins"));
        Assert.Equal("0", story.Text("CoinLabel"));
        Assert.False(story.Driver.IsInteractable("HintButton"));
        var right = story.RightIndex();
        var hidden = Enumerable.Range(0, 4).Where(i => ButtonX(i) <= InGameButtonManager.HiddenButtonX + 1).ToList();
        Assert.Equal(2, hidden.Count);
        Assert.DoesNotContain(right, hidden);
        Assert.Equal(0f, ButtonX(right), 1);

        // The key of a removed button reaches nothing.
        story.Driver.Press(Key.One + hidden[0]);
        Assert.Null(story.Manager.AnsweredResults[0]);

        story.Click(StoryGame.AnswerPath(right));
        Assert.True(story.Driver.IsInteractable("HintButton"));
        story.WaitForSong();
        Assert.Equal(2, story.Manager.AnsweredMusics.Count);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, ButtonX(i), 1));
    }

    [Fact]
    public void Right_and_wrong_looks_carry_a_mark_as_well_as_a_colour()
    {
        story.Open(1);
        story.WaitForSong();
        var right = story.RightIndex();
        var wrong = story.WrongIndex();
        var buttons = story.Buttons;
        story.Click(StoryGame.AnswerPath(wrong));

        Assert.Equal(false, buttons.LookOf(wrong));
        Assert.Equal(true, buttons.LookOf(right));
        Assert.Equal(ShapeKind.Cross, Mark(wrong)!.sprite!.Shape);
        Assert.Equal(ShapeKind.Check, Mark(right)!.sprite!.Shape);
        foreach (var other in Enumerable.Range(0, 4).Except([right, wrong]))
        {
            Assert.Null(buttons.LookOf(other));
            Assert.Null(Mark(other));
        }

        Assert.Equal(Color.White, Label(wrong).color);
        Assert.Equal(3, story.Manager._HealthManager.GetCurrentHealth());
        Assert.False(story.Shown("Heart4"));

        // The next song starts neutral; a right click changes only the clicked button.
        story.WaitForSong();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Null(buttons.LookOf(i)));
        Assert.Equal(InGameButtonManager.NeutralTextColor, Label(0).color);
        right = story.RightIndex();
        story.Click(StoryGame.AnswerPath(right));
        Assert.Equal(true, buttons.LookOf(right));
        Assert.Equal(3, Enumerable.Range(0, 4).Count(i => buttons.LookOf(i) is null));
    }

    private Image? Mark(int i) =>
        story.Shown(StoryGame.AnswerPath(i) + "/Mark") ? story.Driver.FindAny(StoryGame.AnswerPath(i) + "/Mark")!.GetComponent<Image>() : null;

    private Label Label(int i) => story.Driver.FindAny(StoryGame.AnswerPath(i) + "/Text")!.GetComponent<Label>()!;

    [Fact]
    public void Options_show_in_lower_case_with_a_capital_first_and_a_title_in_capitals_still_matches()
    {
        // Song 3 stores its title in capitals as an option.
        story.Repository.allmusicjson.RemoveAll(m => m.MusicName != StoryGame.Title(3));
        StoryModeService.Ensure().GetAllMusics();
        story.Open(1);
        story.WaitForSong();
        var right = story.RightIndex();
        Assert.Equal("Lagu 03", story.Text(StoryGame.AnswerPath(right) + "/Text"));
        Assert.Contains("Salah a3", Enumerable.Range(0, 4).Select(i => story.Text(StoryGame.AnswerPath(i) + "/Text")));
        story.Click(StoryGame.AnswerPath(right));
        Assert.Equal(true, story.Manager.AnsweredResults[0]);
    }

    [Fact]
    public void Result_rows_replay_their_songs_from_the_start()
    {
        story.Open(1);
        story.Play(true, true, true, true, true, true, true, true);
        story.Click("CloseOfferButton");
        var songs = story.Manager.AnsweredMusics;

        story.Click(StoryGame.RowPath(3));
        Assert.Equal(songs[2].FilePath, story.SongPlayer.clip!.Name);
        Assert.True(story.SongPlayer.isPlaying);
        story.Driver.Advance(1);
        Assert.InRange(story.SongPlayer.time, 0.9f, 1.1f);

        story.Click(StoryGame.RowPath(1));
        Assert.Equal(songs[0].FilePath, story.SongPlayer.clip!.Name);
        Assert.InRange(story.SongPlayer.time, 0f, 0.05f);
    }

    [Fact]
    public void A_song_without_a_clip_plays_silence_and_can_still_be_answered()
    {
        story.Repository.allmusic.Clear();
        story.Open(1);
        story.WaitForSong();
        Assert.False(story.SongPlayer.isPlaying);
        story.Answer(true);
        Assert.Equal(true, story.Manager.AnsweredResults[0]);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void A_repository_without_songs_does_not_start_the_level_and_offers_the_main_menu(Key back)
    {
        story.Dispose();
        story = new StoryGame(songs: 0);
        story.Open(1);
        story.Driver.Advance(1);

        Assert.False(story.Manager.IsStarted);
        Assert.True(story.Shown("NoSongsNotice"));
        Assert.Equal("Belum ada lagu untuk dimainkan.", story.Text("NoticeTitle"));
        Assert.Equal(0f, story.Bar);
        Assert.False(story.Shown("CountDownPanel"));
        Assert.False(story.Driver.Find("GameOverPanel")!.transform.localPosition.X < 1);

        story.Driver.Press(back);
        story.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, story.Driver.ActiveScreen);
    }

    [Fact]
    public void A_time_out_before_a_pending_song_start_plays_nothing_behind_the_result()
    {
        story.Open(1);

        // The bar ends while the first song's start is still scheduled.
        story.Manager.timer.StartTimer(0);
        story.Driver.Advance(1.5);

        Assert.True(story.Manager.IsGameOver);
        Assert.False(story.SongPlayer.isPlaying);
        Assert.Null(story.SongPlayer.clip);
        Assert.False(story.Manager.IsListening);
        Assert.True(story.Shown("ImageCollider"));
        Assert.Equal("Tetap Semangat!", story.Text("ResultTitle"));
        Assert.Single(story.Manager.AnsweredMusics);
    }

    [Fact]
    public void A_time_out_before_a_pending_next_question_sets_up_no_song_behind_the_result()
    {
        story.Open(1);
        story.Answer(true);
        story.Manager.timer.StartTimer(0);
        story.Driver.Advance(3);

        Assert.True(story.Manager.IsGameOver);
        Assert.Single(story.Manager.AnsweredMusics);
        Assert.False(story.SongPlayer.isPlaying);
        Assert.Equal(7, story.Manager.UnAnsweredMusics.Count);
        Assert.Equal("Music 1/8", story.Text("MusicCounter"));
        Assert.Equal(1, Enumerable.Range(1, 12).Count(i => story.Shown(StoryGame.RowPath(i))));
    }

    [Fact]
    public void A_small_repository_ends_the_level_after_the_songs_it_has_without_lowering_thresholds()
    {
        story.Dispose();
        story = new StoryGame(songs: 5);
        story.Open(1);
        Assert.Equal(5, story.Manager.UnAnsweredMusics.Count + 1);
        story.Play(true, true, true, true, true);

        Assert.Equal(5, story.Manager.AnsweredMusics.Count);
        Assert.Equal(2, story.Manager.StarCalculation());
        Assert.Equal("+ 200", story.Text("RewardCoin"));
        Assert.Equal("Music 5/8", story.Text("MusicCounter"));
    }

    [Fact]
    public void With_no_game_mode_the_countdown_ends_and_nothing_starts()
    {
        var started = new List<string>();
        MasterGameManager.Ensure().currentGameMode = GameMode.Nothing;
        MasterGameManager.RegisterSession(GameMode.Story, new Probe("story", started));
        MasterGameManager.RegisterSession(GameMode.Kategory, new Probe("kategory", started));
        story.Game.Host.Screens.Register("CountOnly", c =>
        {
            var panel = new GameObject("Panel", c);
            var label = new GameObject("Number", panel).AddComponent<Label>();
            var cd = c.AddComponent<CountDown>();
            cd.CountDownContainer = c;
            cd.CountDownPanel = panel;
            cd.countdownText = label;
        });
        story.Game.Host.Screens.Load("CountOnly");
        story.Driver.Advance(4);

        Assert.True(story.Driver.FindAny("Canvas")!.GetComponent<CountDown>()!.IsDone);
        Assert.False(story.Shown("Panel"));
        Assert.Empty(started);

        MasterGameManager.instance!.currentGameMode = GameMode.Kategory;
        story.Game.Host.Screens.Load("CountOnly");
        story.Driver.Advance(4);
        Assert.Equal(["kategory"], started);
    }

    private sealed class Probe(string name, List<string> log) : IGameSession
    {
        public void StartGame() => log.Add(name);

        public void GameOver() => log.Add(name + " over");
    }
}
