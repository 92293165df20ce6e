using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Tests.Play;

namespace Kuvimo.Tests.Modes;

public sealed class StoryLevelTests : IDisposable
{
    private readonly StoryGame story = new();

    public void Dispose() => story.Dispose();

    private static readonly bool[] EightRight = [true, true, true, true, true, true, true, true];

    [Fact]
    public void Level_one_with_every_answer_right_wins_three_stars_pays_300_and_unlocks_level_two()
    {
        story.Open(1);
        Assert.Equal("Level 1", story.Text("LevelLabel"));
        Assert.Equal("Music 1/8", story.Text("MusicCounter"));
        Assert.Equal(4, Enumerable.Range(1, 4).Count(i => story.Shown("Heart" + i)));

        story.Play(EightRight);

        Assert.Equal("Kamu Menang!", story.Text("ResultTitle"));
        Assert.Equal("+ 300", story.Text("RewardCoin"));
        Assert.Equal(300, StoryGame.Coins);
        Assert.Equal(300, Prefs.GetInt("Coins"));
        Assert.Equal(3, Prefs.GetInt("V4_Level_1_Star"));
        Assert.Equal(2, Prefs.GetInt("V4_CurrentLevel"));
        Assert.Equal(2, StaticVariables.instance!.currentCompletedLevel);
        Assert.All(new[] { 1, 2, 3 }, i => Assert.True(story.Shown("Star" + i)));
        Assert.True(story.Shown("NextLevelButton"));
        Assert.False(story.Shown("RestartButton"));
        Assert.False(story.Shown("SadBoy"));
        Assert.Equal("Music 8/8", story.Text("MusicCounter"));

        // Eight rows, in asking order, each with singer and title and marked right.
        for (var i = 0; i < 8; i++)
        {
            var row = StoryGame.RowPath(i + 1);
            var song = story.Manager.AnsweredMusics[i];
            Assert.True(story.Shown(row));
            Assert.Equal(song.MusicName, story.Text(row + "/Judul"));
            Assert.Equal(song.Penyanyi, story.Text(row + "/Penyanyi"));
            Assert.True(story.Shown(row + "/Mark"));
        }

        Assert.False(story.Shown(StoryGame.RowPath(9)));
        Assert.Equal(8, story.Manager.AnsweredMusics.Distinct().Count());

        // The panel slides to the middle of the screen.
        Assert.Equal(0f, story.Driver.FindAny("GameOverPanel")!.transform.localPosition.X, 1);
    }

    [Fact]
    public void Three_right_then_four_wrong_ends_one_and_a_half_seconds_after_the_last_life_with_one_star()
    {
        story.Open(1);
        foreach (var a in new[] { true, true, true, false, false, false })
        {
            story.Answer(a);
        }

        story.Answer(false);
        Assert.Equal(new bool?[] { true, true, true, false, false, false, false }, story.Manager.AnsweredResults);
        Assert.Equal(0, story.Manager._HealthManager.GetCurrentHealth());
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(story.Shown("Heart" + i)));
        story.Driver.Advance(1.4);
        Assert.False(story.Manager.IsGameOver);
        story.Driver.Advance(0.15);
        Assert.True(story.Manager.IsGameOver);
        story.Driver.Advance(0.3);

        Assert.Equal("Kamu Menang!", story.Text("ResultTitle"));
        Assert.True(story.Shown("Star1"));
        Assert.False(story.Shown("Star2"));
        Assert.Equal("+ 150", story.Text("RewardCoin"));
        Assert.Equal(1, Prefs.GetInt("V4_Level_1_Star"));
        Assert.Equal("Music 7/8", story.Text("MusicCounter"));
        Assert.Equal(7, Enumerable.Range(1, 12).Count(i => story.Shown(StoryGame.RowPath(i))));
    }

    [Fact]
    public void Two_right_when_the_lives_run_out_loses_with_nothing_paid_or_stored()
    {
        story.Open(1);
        story.Play(true, false, true, false, false, false);

        Assert.Equal("Tetap Semangat!", story.Text("ResultTitle"));
        Assert.Equal("+ 0", story.Text("RewardCoin"));
        Assert.True(story.Shown("SadBoy"));
        Assert.True(story.Shown("RestartButton"));
        Assert.False(story.Shown("NextLevelButton"));
        Assert.All(new[] { 1, 2, 3 }, i => Assert.False(story.Shown("Star" + i)));
        Assert.False(story.Shown("Canvas/DoubleReward/Content"));
        Assert.Equal(0, StoryGame.Coins);
        Assert.False(Prefs.HasKey("V4_Level_1_Star"));
        Assert.False(Prefs.HasKey("V4_CurrentLevel"));
        Assert.False(Prefs.HasKey("Coins"));

        // Rows mark the songs got right and wrong.
        Assert.True(story.Manager.AnsweredResults.SequenceEqual(new bool?[] { true, false, true, false, false, false }));

        // Restart loads the level again from its countdown.
        story.Click("RestartButton");
        story.Driver.Frame();
        Assert.False(story.Manager.IsStarted);
        Assert.True(story.Shown("CountDownPanel"));
    }

    [Fact]
    public void The_time_bar_running_out_ends_the_level_at_once_with_the_stars_so_far()
    {
        story.Open(1);
        var start = story.Game.Host.Time.time;
        story.Answer(true);
        story.Answer(true);
        story.Answer(true);
        story.WaitForSong();
        Assert.False(story.Manager.IsGameOver);

        Assert.True(story.Driver.RunUntil(() => story.Manager.IsGameOver, 210));
        var ended = story.Game.Host.Time.time - start;
        Assert.InRange(ended, 199.9, 200.2);
        story.Driver.Advance(0.3);

        Assert.Equal("Kamu Menang!", story.Text("ResultTitle"));
        Assert.Equal("+ 150", story.Text("RewardCoin"));
        Assert.False(story.SongPlayer.isPlaying);
        Assert.Equal(4, Enumerable.Range(1, 12).Count(i => story.Shown(StoryGame.RowPath(i))));
        Assert.Equal(new bool?[] { true, true, true, null }, story.Manager.AnsweredResults);
        Assert.False(story.Shown(StoryGame.RowPath(4) + "/Mark") && story.Driver.FindAny(StoryGame.RowPath(4) + "/Mark")!.GetComponent<Kuvimo.Engine.UI.Image>()!.sprite!.Shape == Kuvimo.Engine.UI.ShapeKind.Check);
    }

    [Fact]
    public void A_replay_with_fewer_stars_pays_75_and_keeps_stars_and_the_furthest_level()
    {
        Prefs.SetInt("V4_Level_1_Star", 3);
        Prefs.SetInt("V4_CurrentLevel", 6);
        StaticVariables.ResetForTests();
        story.Open(1);
        Assert.Equal(6, StaticVariables.instance!.currentCompletedLevel);

        story.Play(true, true, true, true, true, false, false, false);

        Assert.Equal("+ 75", story.Text("RewardCoin"));
        Assert.Equal(75, StoryGame.Coins);
        Assert.Equal(3, Prefs.GetInt("V4_Level_1_Star"));
        Assert.Equal(6, Prefs.GetInt("V4_CurrentLevel"));
        Assert.True(story.Shown("Star2"));
        Assert.False(story.Shown("Star3"));
    }

    [Fact]
    public void Winning_the_furthest_level_unlocks_the_next_and_next_level_opens_it()
    {
        Prefs.SetInt("V4_CurrentLevel", 5);
        StaticVariables.ResetForTests();
        story.Open(5);
        story.Play(EightRight);
        Assert.Equal(6, Prefs.GetInt("V4_CurrentLevel"));

        story.Click("CloseOfferButton");
        story.Click("NextLevelButton");
        story.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, story.Driver.ActiveScreen);
        Assert.Equal(6, StaticVariables.instance!.LevelSelected);
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Assert.Equal("Level 6", story.Text("LevelLabel"));
    }

    [Fact]
    public void Next_level_after_level_100_loads_the_end_screen_and_after_99_level_100()
    {
        Prefs.SetInt("V4_CurrentLevel", 100);
        StaticVariables.ResetForTests();
        story.Open(99);
        story.Play(true, true, true, true, true, true, true, true, true, true, true, true);
        story.Click("CloseOfferButton");
        story.Click("NextLevelButton");
        story.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, story.Driver.ActiveScreen);
        Assert.Equal(100, StaticVariables.instance!.LevelSelected);

        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Assert.Equal(2, story.Manager._HealthManager.GetCurrentHealth());
        story.Play(true, true, true, true, true, true, true, true, true, true, true, true);
        Assert.Equal("+ 900", story.Text("RewardCoin"));

        // With no advertisement ready the claim is disabled: Enter first closes the offer, then goes on.
        story.Driver.Frames(2);
        Assert.False(story.Driver.IsInteractable("ClaimButton"));
        story.Driver.Press(Key.Enter);
        Assert.False(story.Shown("Canvas/DoubleReward/Content"));
        story.Driver.Press(Key.Enter);
        story.Driver.Frame();
        Assert.Equal(ScreenNames.Tamat, story.Driver.ActiveScreen);
    }

    [Fact]
    public void The_whole_level_plays_by_keyboard()
    {
        story.Open(1);
        Assert.Equal(1, story.Manager.CurrentSongCount);

        // Keys do nothing before the song starts: the blocker covers the buttons.
        story.Driver.Press(Key.One);
        Assert.Null(story.Manager.AnsweredResults[0]);

        for (var i = 0; i < 8; i++)
        {
            story.AnswerByKey(i != 2);
        }

        Assert.True(story.Driver.RunUntil(() => story.Manager.IsGameOver, 5));
        story.Driver.Advance(0.3);
        Assert.Equal("Kamu Menang!", story.Text("ResultTitle"));
        Assert.Equal(new bool?[] { true, true, false, true, true, true, true, true }, story.Manager.AnsweredResults);

        // Esc closes the double-reward offer; the list keys wait till then, as a click would.
        Assert.True(story.Shown("Canvas/DoubleReward/Content"));
        var listKeys = story.Driver.FindAny("GameOverPanel")!.GetComponent<ResultSongKeys>()!;
        story.Driver.Press(Key.Down);
        Assert.Null(listKeys.Focused);
        story.Driver.Press(Key.Escape);
        Assert.False(story.Shown("Canvas/DoubleReward/Content"));
        Assert.Equal(0, Time(story));

        // Down rings the rows and scrolls the list to the last one; Space plays it; PageUp goes back a page.
        for (var i = 0; i < 10; i++)
        {
            story.Driver.Press(Key.Down);
        }

        Assert.Equal("Row8", listKeys.Focused!.name);
        Assert.True(story.Driver.FindAny("Canvas/GameOverPanel/ResultCard/SongList/Content")!.transform.anchoredPosition.Y > 0f);
        story.Driver.Press(Key.Space);
        Assert.True(story.SongPlayer.isPlaying);
        Assert.Equal(story.Repository.GetAudioClip(story.Manager.AnsweredMusics[7].FilePath)!.Name, story.SongPlayer.clip!.Name);
        story.Driver.Press(Key.PageUp);
        Assert.Equal("Row4", listKeys.Focused!.name);
        Assert.Equal(StoryModeScreen.ResultKeysText, story.Text("ResultKeys"));

        story.Driver.Press(Key.Enter);
        story.Driver.Frame();
        Assert.Equal(2, StaticVariables.instance!.LevelSelected);
        Assert.Equal(ScreenNames.StoryMode, story.Driver.ActiveScreen);
    }

    private static int Time(StoryGame g) => g.Game.Host.Time.timeScale == 1f ? 0 : 1;

    [Fact]
    public void Two_keys_in_one_frame_answer_once()
    {
        story.Open(1);
        story.WaitForSong();
        var wrong = story.WrongIndex();
        story.Driver.PressTogether(Key.One + story.RightIndex(), Key.One + wrong);
        Assert.Equal(true, story.Manager.AnsweredResults[0]);
        Assert.Equal(4, story.Manager._HealthManager.GetCurrentHealth());
    }
}
