using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Modes;

public sealed class EndlessModeTests : IDisposable
{
    private readonly ModeGame game = new();

    public void Dispose() => game.Dispose();

    private static EndlessModeManager Manager => EndlessModeManager.instance!;

    private InGameButtonManager_EndlessMode Buttons => game.Component<InGameButtonManager_EndlessMode>("ButtonManager");

    private string? Text(string name) => game.Driver.Text(name);

    private void Start(GenreEnum genre = GenreEnum.SemuaGenre, int songs = 60, string genreText = "Pop")
    {
        game.AddSongs(songs, genreText);
        game.Open(ScreenNames.EndlessMode, genre);
    }

    private void WaitOpen() => Assert.True(game.Driver.RunUntil(() => Manager.IsAnswerOpen, 10), "the question never opened");

    private void AnswerRight()
    {
        WaitOpen();
        game.Click("Answer" + (Buttons.IndexJawabanYangBenar + 1));
    }

    private void AnswerWrong()
    {
        WaitOpen();
        game.Click("Answer" + (((Buttons.IndexJawabanYangBenar + 1) % 4) + 1));
    }

    [Fact]
    public void A_streak_scores_by_combo_and_the_badge_shows_it_from_the_second_right_answer()
    {
        Start();
        var badge = game.Driver.FindAny("ComboBadge")!.transform;
        Assert.Equal(InGameUIManager_EndlessMode.ComboOutX, badge.localPosition.X, 0.5f);

        AnswerRight();
        game.Driver.Advance(1.1);
        Assert.Equal("10", Text("ScoreText"));
        Assert.Equal(InGameUIManager_EndlessMode.ComboOutX, badge.localPosition.X, 0.5f);

        AnswerRight();
        Assert.Equal("2X", Text("ComboText"));
        game.Driver.Advance(1.1);
        Assert.Equal("30", Text("ScoreText"));
        Assert.Equal(InGameUIManager_EndlessMode.ComboInX, badge.localPosition.X, 0.5f);

        AnswerRight();
        AnswerRight();
        AnswerRight();
        Assert.Equal("150", Text("ScoreText"));
        Assert.Equal("5X", Text("ComboText"));
        AnswerRight();
        Assert.Equal("200", Text("ScoreText"));

        AnswerWrong();
        game.Driver.Advance(1.1);
        Assert.Equal("200", Text("ScoreText"));
        Assert.Equal(InGameUIManager_EndlessMode.ComboOutX, badge.localPosition.X, 0.5f);
        Assert.Equal("5X", Text("ComboText"));

        AnswerRight();
        game.Driver.Advance(1.1);
        Assert.Equal("210", Text("ScoreText"));
        Assert.Equal(InGameUIManager_EndlessMode.ComboOutX, badge.localPosition.X, 0.5f);
    }

    [Fact]
    public void Three_wrong_answers_end_the_run_one_and_a_half_seconds_after_the_third()
    {
        Start();
        AnswerWrong();
        AnswerWrong();
        Assert.True(game.Driver.IsVisible("Heart1"));
        Assert.False(game.Driver.IsVisible("Heart2"));
        AnswerWrong();
        Assert.False(game.Driver.IsVisible("Heart1"));

        game.Driver.Advance(1.4);
        Assert.False(Manager.IsGameOver);
        Assert.False(game.Driver.IsVisible("GameOverContainer"));

        game.Driver.Advance(0.15);
        Assert.True(Manager.IsGameOver);
        Assert.True(game.Driver.IsVisible("GameOverContainer"));
        game.Driver.Advance(0.3);
        Assert.Equal("Skor 0", Text("FinalScore"));
        Assert.Equal("+ 0", Text("Coin"));
        Assert.Equal("Skor terbaik 0", Text("HighScore"));
        Assert.Equal(0f, game.Driver.Find("GameOverPanel")!.transform.localPosition.X, 0.5f);
        Assert.Equal(1, Prefs.GetInt("AdsCount"));
        Assert.False(Prefs.HasKey("HighScore"));
    }

    [Fact]
    public void Time_running_out_ends_the_run_at_once_and_a_pending_next_song_never_starts()
    {
        Start();
        Assert.True(game.Driver.RunUntil(() => Manager.IsStarted, 5));
        var start = game.Now;
        AnswerRight();
        AnswerRight();
        AnswerRight();

        // Leave the next question open until just before the end, then answer: the next song
        // would be laid out 1.5 s later, after the time is up.
        WaitOpen();
        game.Driver.Advance(start + 148.8 - game.Now);
        Assert.True(Manager.IsAnswerOpen);
        AnswerRight();
        var asked = Manager.CurrentMusic;
        var labels = Buttons.Answers.Select(ModeGame.LabelOf).Select(l => l.text).ToArray();

        game.Driver.Advance(start + 149.9 - game.Now);
        Assert.False(Manager.IsGameOver);
        game.Driver.Advance(0.25);
        Assert.True(Manager.IsGameOver);
        Assert.Equal("Skor 100", Text("FinalScore"));
        Assert.Equal(20, Prefs.GetInt("Coins"));

        game.Driver.Advance(3);
        Assert.Same(asked, Manager.CurrentMusic);
        Assert.Equal(labels, Buttons.Answers.Select(ModeGame.LabelOf).Select(l => l.text).ToArray());
        Assert.True(game.Driver.IsVisible("ImageCollider"));
        Assert.False(game.Component<Kuvimo.Play.InGameAudioManager>("AudioManager").audioSource.isPlaying);

        // A later end request changes nothing.
        Kuvimo.Play.MasterGameManager.instance!.GameOver();
        Assert.Equal(20, Prefs.GetInt("Coins"));
        Assert.Equal(1, Prefs.GetInt("AdsCount"));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(70, false)]
    [InlineData(90, false)]
    public void The_best_score_is_saved_only_when_beaten(int storedBest, bool saved)
    {
        var folder = Directory.CreateTempSubdirectory("kuvimo-endless-");
        try
        {
            var path = Path.Combine(folder.FullName, "prefs.json");
            using var store = new PreferenceStore(path);
            Prefs.Use(store);
            Prefs.SetInt("HighScore_2", storedBest);
            Prefs.Save();
            Start(GenreEnum.Pop);

            // 10 + 20 + 30, a wrong answer, then 10: 70.
            AnswerRight();
            AnswerRight();
            AnswerRight();
            AnswerWrong();
            Prefs.SetInt("Unsaved marker", 1);
            AnswerRight();
            AnswerWrong();
            AnswerWrong();
            Assert.True(game.Driver.RunUntil(() => Manager.IsGameOver, 3));

            Assert.Equal(saved, File.ReadAllText(path).Contains("Unsaved marker", StringComparison.Ordinal));
            Assert.Equal(Math.Max(70, storedBest), Prefs.GetInt("HighScore_2"));
            Assert.Equal("Skor terbaik " + Math.Max(70, storedBest), Text("HighScore"));
            Assert.Equal("Skor 70", Text("FinalScore"));
            Assert.Equal("+ 15", Text("Coin"));
            Assert.Equal(15, Prefs.GetInt("Coins"));
            Assert.Equal(15, StaticVariables.instance!.myCoins);
            Assert.False(Prefs.HasKey("HighScore"));
        }
        finally
        {
            Prefs.Use(PreferenceStore.InMemory());
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(GenreEnum.SemuaGenre, "HighScore")]
    [InlineData(GenreEnum.LaguTerbaru, "HighScore_1")]
    [InlineData(GenreEnum.Indie, "HighScore_5")]
    public void A_first_run_above_zero_is_saved_as_the_genres_best_under_its_key(GenreEnum genre, string key)
    {
        game.AddSongs(5, "Indie", 2021);
        game.Open(ScreenNames.EndlessMode, genre);
        Assert.Equal(GenreEnumHelper.GetDescription(genre), Text("GenreName"));
        AnswerRight();
        AnswerWrong();
        AnswerWrong();
        AnswerWrong();
        Assert.True(game.Driver.RunUntil(() => Manager.IsGameOver, 3));

        Assert.Equal(10, Prefs.GetInt(key));
        Assert.Single(Prefs.Current.Keys, k => k.StartsWith("HighScore", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hint_is_sold_only_while_the_question_is_open()
    {
        Prefs.SetInt("Coins", 100);
        Start();
        var during = game.Driver.Click("HintButton");
        Assert.DoesNotContain("HintButton", during.HitPath);
        AnswerRight();
        game.Driver.Click("HintButton");
        game.Driver.Press(Key.H);
        Assert.Equal(100, Prefs.GetInt("Coins"));

        WaitOpen();
        game.Click("HintButton");
        Assert.Equal(50, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_pause_under_the_short_of_coins_alert_leaves_the_song_held_with_the_time_bar()
    {
        Prefs.SetInt("Coins", 10);
        Start();
        WaitOpen();
        game.Driver.Advance(1);
        game.Driver.Press(Key.H);
        game.Driver.Advance(0.5);
        var song = Manager.AudioManager.audioSource;
        var bar = Manager.timer.timeSlider;
        var songTime = song.time;
        var barValue = bar.value;

        game.Driver.Press(Key.Escape);
        game.Driver.Press(Key.Escape);
        Assert.Equal(1f, game.Game.Host.Time.timeScale);
        game.Driver.Advance(1);
        Assert.True(song.IsPaused);
        Assert.Equal(songTime, song.time);
        Assert.Equal(barValue, bar.value);

        // Both go on together once the alert has gone.
        game.Driver.Advance(2);
        Assert.True(song.isPlaying);
        Assert.True(song.time > songTime);
        Assert.True(bar.value > barValue);
    }

    [Fact]
    public void The_hint_key_under_the_alert_shade_does_nothing_as_a_click_would()
    {
        Prefs.SetInt("Coins", 10);
        Start();
        WaitOpen();
        game.Driver.Press(Key.H);
        game.Driver.Advance(2.3);
        Assert.Contains("AlertBackground", game.Driver.Click("HintButton").HitPath);
        game.Driver.Press(Key.H);

        // The one alert ends on time, and the song never plays under an alert in view.
        game.Driver.Advance(1.1);
        Assert.True(Manager.AudioManager.audioSource.isPlaying);
        Assert.False(game.Driver.IsVisible("AlertBackground"));
        Assert.Equal(Kuvimo.Play.InGameUIManager.AlertOffX, game.Driver.FindAny("AlertPanel")!.transform.localPosition.X, 1);
    }

    [Fact]
    public void Esc_under_the_alert_shade_does_not_pause_as_a_click_could_not()
    {
        Prefs.SetInt("Coins", 10);
        Start();
        WaitOpen();
        game.Driver.Press(Key.H);
        game.Driver.Advance(1);
        Assert.Contains("AlertBackground", game.Driver.Click("PauseButton").HitPath);
        game.Driver.Press(Key.Escape);
        Assert.False(game.Driver.IsVisible("PauseMenu"));

        game.Driver.Advance(2.5);
        Assert.False(game.Driver.IsVisible("AlertBackground"));
        game.Driver.Press(Key.Escape);
        Assert.True(game.Driver.IsVisible("PauseMenu"));
    }

    [Fact]
    public void A_genre_without_songs_does_not_start_and_leads_back_to_the_menu()
    {
        var errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        Start(GenreEnum.Tiktok);
        Assert.Equal(EndlessModeManager.NoSongsNotice, Toast.Current);
        Assert.Equal(ScreenNames.MainMenu, game.Driver.ActiveScreen);
        game.Driver.Advance(5);
        Assert.Equal(ScreenNames.MainMenu, game.Driver.ActiveScreen);
        Assert.Equal(errors, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_keyboard_answers_buys_a_hint_pauses_and_restarts()
    {
        Prefs.SetInt("Coins", 100);
        Start();
        WaitOpen();

        game.Driver.Press(Key.H);
        game.Driver.Advance(0.6);
        Assert.Equal(50, Prefs.GetInt("Coins"));
        Assert.Equal("50", Text("CoinText"));
        Assert.Equal(2, Buttons.Answers.Count(b => !EndlessModeKeys.IsInView(b)));
        Assert.True(EndlessModeKeys.IsInView(Buttons.Answers[Buttons.IndexJawabanYangBenar]));

        // A key of a button sent away does nothing.
        var away = Array.FindIndex(Buttons.Answers, b => !EndlessModeKeys.IsInView(b));
        game.Driver.Press(Key.One + away);
        Assert.True(Manager.IsAnswerOpen);

        game.Driver.Press(Key.One + Buttons.IndexJawabanYangBenar);
        Assert.Equal("10", Text("ScoreText"));

        game.Driver.Press(Key.Escape);
        Assert.Equal(0f, game.Game.Host.Time.timeScale);
        Assert.True(game.Driver.IsVisible("PauseMenu"));
        game.Driver.Press(Key.Escape);
        Assert.Equal(1f, game.Game.Host.Time.timeScale);
        Assert.False(game.Driver.IsVisible("PauseMenu"));

        for (var i = 0; i < 3; i++)
        {
            WaitOpen();
            game.Driver.Press(Key.One + ((Buttons.IndexJawabanYangBenar + 1) % 4));
        }

        Assert.True(game.Driver.RunUntil(() => Manager.IsGameOver, 3));
        var ended = Manager;
        Assert.Equal("video", Kuvimo.Engine.Ads.Advertisement.ShowingPlacement);
        game.Driver.Press(Key.Enter);
        Assert.Same(ended, Manager);
        game.WaitForAdToEnd();
        game.Driver.Press(Key.Enter);
        game.Driver.Frame();
        Assert.Equal(ScreenNames.EndlessMode, game.Driver.ActiveScreen);
        Assert.NotSame(ended, Manager);
        Assert.Equal("0", Text("ScoreText"));
    }
}
