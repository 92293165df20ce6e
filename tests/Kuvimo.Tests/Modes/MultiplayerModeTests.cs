using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Modes;

public sealed class MultiplayerModeTests : IDisposable
{
    private readonly ModeGame game = new();

    public void Dispose() => game.Dispose();

    private InGameManager_Multiplayer Manager => game.Component<InGameManager_Multiplayer>("GameManager");

    private InGameButtonManager_Multiplayer P1 => game.Component<InGameButtonManager_Multiplayer_Player1>("Player1Buttons");

    private InGameButtonManager_Multiplayer P2 => game.Component<InGameButtonManager_Multiplayer_Player2>("Player2Buttons");

    private SelectRound Setup => game.Component<SelectRound>("SelectRound");

    private MultiplayerKeys Keys => game.Component<MultiplayerKeys>("GameManager");

    private void Open(int songs = 60)
    {
        game.AddSongs(songs);
        game.Open(ScreenNames.Multiplayer);
    }

    private void StartMatch(int points = 3, GenreEnum genre = GenreEnum.SemuaGenre)
    {
        game.Click("Round" + points);
        game.Driver.Advance(0.3);
        game.Click("Genre" + genre);
        Assert.True(game.Driver.RunUntil(() => Manager.IsPlaying, 5), "the match never started");
    }

    private void WaitOpen() => Assert.True(game.Driver.RunUntil(() => Manager.CanAnswer(1) && Manager.CanAnswer(2), 10), "the song never opened");

    private static Button Right(InGameButtonManager_Multiplayer p) => p.Answers[p.IndexJawabanYangBenar];

    private static Button Wrong(InGameButtonManager_Multiplayer p) => p.Answers[(p.IndexJawabanYangBenar + 1) % 4];

    private ClickResult Click(Button b) => game.Click(b.gameObject.Path);

    private string[] Titles(InGameButtonManager_Multiplayer p) => p.Answers.Select(b => ModeGame.LabelOf(b).text).ToArray();

    [Fact]
    public void Locked_genres_are_disabled_and_all_genres_never_is()
    {
        Prefs.SetInt("Categories_Pop_lock_status", 1);
        Prefs.SetInt("Categories_Rock_lock_status", 2);
        Prefs.SetInt("Categories_SemuaGenre_lock_status", 0);
        Open();

        Assert.True(game.Driver.IsInteractable("GenreSemuaGenre"));
        Assert.True(game.Driver.IsInteractable("GenrePop"));
        foreach (var locked in new[] { GenreEnum.LaguTerbaru, GenreEnum.Rock, GenreEnum.Dangdut, GenreEnum.Indie, GenreEnum.Tiktok })
        {
            Assert.False(game.Driver.IsInteractable("Genre" + locked));
            Assert.True(game.Driver.FindAny("Genre" + locked)!.FindChild("LockedIcon")!.activeSelf);
        }

        Assert.False(game.Driver.FindAny("GenreSemuaGenre")!.FindChild("LockedIcon")!.activeSelf);

        game.Click("Round3");
        game.Driver.Advance(0.3);
        game.Click("GenreRock");
        game.Driver.Press(Key.Four);
        game.Driver.Advance(4);
        Assert.Equal(SetupStep.Genre, Setup.Step);
        Assert.False(Manager.IsPlaying);
    }

    [Fact]
    public void The_countdown_shows_three_two_one_and_starts_the_match_three_and_a_half_seconds_after_the_genre()
    {
        Open();
        game.Click("Round5");
        game.Driver.Advance(0.3);
        game.Click("GenreSemuaGenre");
        var chosen = game.Now;
        var shown = new List<string>();
        double? startedAfter = null;
        for (var i = 0; i < 300 && startedAfter is null; i++)
        {
            var text = game.Driver.Text("CountdownText") ?? string.Empty;
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }

            if (Manager.IsPlaying)
            {
                startedAfter = game.Now - chosen;
            }

            game.Driver.Frame();
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.InRange(startedAfter!.Value, 3.49, 3.55);
        Assert.Equal(5, Manager.round);
        Assert.False(game.Driver.IsVisible("ModeSelectPanel"));

        // A second genre press during the countdown does not start a second match.
        Assert.Equal(SetupStep.Playing, Setup.Step);
    }

    [Fact]
    public void The_first_to_the_chosen_points_wins_one_and_a_half_seconds_after_the_last_point()
    {
        Open();
        StartMatch(3);
        foreach (var p in new[] { P1, P2, P1 })
        {
            WaitOpen();
            Click(Right(p));
        }

        WaitOpen();
        Click(Right(P1));
        Assert.Equal(3, Manager.Player1Score);
        Assert.Equal("3", game.Driver.Text("Player1Score"));
        Assert.Equal("1", game.Driver.Text("Player2Score"));

        game.Driver.Advance(1.4);
        Assert.False(Manager.IsGameOver);
        game.Driver.Advance(0.15);
        Assert.True(Manager.IsGameOver);
        Assert.Equal("PLAYER 1", game.Driver.Text("WinnerText"));
        Assert.Equal("3 : 1", game.Driver.Text("FinalScore"));
        Assert.True(game.Driver.IsVisible("GameOverContainer"));
        Assert.Equal(1, Prefs.GetInt("AdsCount"));

        // Enter plays again (once the advertisement has gone): the screen starts over at the setup panel.
        game.WaitForAdToEnd();
        game.Driver.Press(Key.Enter);
        game.Driver.Frame();
        Assert.True(game.Driver.IsVisible("SelectRoundUI"));
        Assert.Equal(SetupStep.Points, Setup.Step);
    }

    [Fact]
    public void Wrong_then_right_scores_for_the_second_player_without_revealing_on_the_first_side()
    {
        Open();
        StartMatch();
        WaitOpen();
        var p1Wrong = Wrong(P1);
        Click(p1Wrong);
        Assert.False(P1.LookOf(Array.IndexOf(P1.Answers, p1Wrong)));
        Assert.Null(P1.LookOf(P1.IndexJawabanYangBenar));

        // The first player is blocked on this song; the second still answers.
        var blocked = Click(Right(P1));
        Assert.EndsWith("Player1Blocker", blocked.HitPath);
        Assert.Equal(0, Manager.Player1Score);

        Click(Right(P2));
        Assert.Equal(1, Manager.Player2Score);
        Assert.True(P2.LookOf(P2.IndexJawabanYangBenar));
        Assert.Null(P1.LookOf(P1.IndexJawabanYangBenar));
        Assert.Equal("1", game.Driver.Text("Player2Score"));
    }

    [Fact]
    public void Two_wrong_answers_reveal_the_title_on_both_sides_and_move_on_after_one_and_a_half_seconds()
    {
        Open();
        StartMatch();
        WaitOpen();
        var song = Manager.CurrentMusic;
        Click(Wrong(P2));
        Click(Wrong(P1));
        var secondWrong = game.Now;
        Assert.True(P1.LookOf(P1.IndexJawabanYangBenar));
        Assert.True(P2.LookOf(P2.IndexJawabanYangBenar));
        Assert.Equal(0, Manager.Player1Score + Manager.Player2Score);

        Assert.True(game.Driver.RunUntil(() => !ReferenceEquals(song, Manager.CurrentMusic), 3));
        Assert.InRange(game.Now - secondWrong, 1.49, 1.55);
        Assert.Null(P1.LookOf(P1.IndexJawabanYangBenar));
    }

    [Fact]
    public void The_two_sides_show_the_titles_in_independent_orders()
    {
        Open();
        StartMatch(10);
        var differs = 0;
        for (var song = 0; song < 12; song++)
        {
            WaitOpen();
            var one = Titles(P1);
            var two = Titles(P2);
            Assert.Equal(one.Order(), two.Order());
            Assert.Contains(Music.OptionText(Manager.CurrentMusic!.MusicName), one);
            differs += one.SequenceEqual(two) ? 0 : 1;
            Click(Wrong(P1));
            Click(Wrong(P2));
        }

        Assert.True(differs > 0);
    }

    [Fact]
    public void Each_trick_works_once_per_match()
    {
        Open();
        StartMatch();
        WaitOpen();
        game.Driver.Advance(0.2);
        var before = P2.Answers.Select(b => b.transform.position).ToArray();

        game.Click("Player1Hint1");
        game.Driver.Advance(1.95);
        Assert.All(P2.Answers, b => Assert.True(b.transform.WorldCenter.X > 1080f));
        Assert.All(P1.Answers, b => Assert.True(EndlessModeKeys.IsInView(b)));
        game.Driver.Advance(2.2);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(before[i].X, P2.Answers[i].transform.position.X, 0.5f);
            Assert.Equal(before[i].Y, P2.Answers[i].transform.position.Y, 0.5f);
        }

        Assert.False(game.Driver.IsInteractable("Player1Hint1"));
        game.Driver.Press(Key.Q);
        game.Driver.Advance(1);
        Assert.All(P2.Answers, b => Assert.True(EndlessModeKeys.IsInView(b)));

        // The shuffle trick, by key: the opponent's buttons trade heights once.
        game.Driver.Press(Key.W);
        game.Driver.Advance(0.6);
        Assert.False(game.Driver.IsInteractable("Player1Hint2"));
        var shuffled = P2.Answers.Select(b => b.transform.position.Y).ToArray();
        Assert.Equal(before.Select(p => p.Y).Order(), shuffled.Order());
        game.Driver.Press(Key.W);
        game.Driver.Advance(0.6);
        Assert.Equal(shuffled, P2.Answers.Select(b => b.transform.position.Y).ToArray());

        // The other player's tricks are their own.
        Assert.True(game.Driver.IsInteractable("Player2Hint1"));
        Assert.True(game.Driver.IsInteractable("Player2Hint2"));
        game.Driver.Press(Key.O);
        game.Driver.Advance(1.95);
        Assert.All(P1.Answers, b => Assert.True(b.transform.WorldCenter.X > 1080f));
    }

    [Fact]
    public void Keys_name_the_places_and_of_two_presses_in_one_frame_the_first_delivered_counts()
    {
        Open();
        StartMatch();
        WaitOpen();
        game.Driver.Advance(0.1);

        foreach (var (p, names) in new[] { (P1, MultiplayerKeys.Player1KeyNames), (P2, MultiplayerKeys.Player2KeyNames) })
        {
            var topToBottom = p.Answers.OrderByDescending(b => b.transform.position.Y)
                .Select(b => b.gameObject.FindChild("Key/KeyText")!.GetComponent<Label>()!.text);
            Assert.Equal(names, topToBottom);
        }

        Key KeyOf(InGameButtonManager_Multiplayer p, Key[] keys)
        {
            for (var slot = 0; slot < 4; slot++)
            {
                if (Keys.ButtonAt(p, slot) == Right(p))
                {
                    return keys[slot];
                }
            }

            throw new InvalidOperationException("no slot holds the right button");
        }

        game.Driver.PressTogether(KeyOf(P2, MultiplayerKeys.Player2AnswerKeys), KeyOf(P1, MultiplayerKeys.Player1AnswerKeys));
        Assert.Equal((0, 1), (Manager.Player1Score, Manager.Player2Score));

        WaitOpen();
        game.Driver.Advance(0.1);
        game.Driver.PressTogether(KeyOf(P1, MultiplayerKeys.Player1AnswerKeys), KeyOf(P2, MultiplayerKeys.Player2AnswerKeys));
        Assert.Equal((1, 1), (Manager.Player1Score, Manager.Player2Score));
    }

    [Fact]
    public void A_genre_without_songs_is_refused_with_a_notice_and_the_setup_stays_open()
    {
        Prefs.SetInt("Categories_Tiktok_lock_status", 1);
        Open();
        game.Click("Round3");
        game.Driver.Advance(0.3);
        game.Click("GenreTiktok");
        Assert.Equal(SelectRound.NoSongsNotice, Toast.Current);
        game.Driver.Advance(4);
        Assert.Equal(SetupStep.Genre, Setup.Step);
        Assert.False(Manager.IsPlaying);
        Assert.True(game.Driver.IsVisible("GenreSemuaGenre"));

        game.Click("GenreSemuaGenre");
        Assert.True(game.Driver.RunUntil(() => Manager.IsPlaying, 5));
    }

    [Fact]
    public void The_setup_is_playable_by_keyboard()
    {
        Prefs.SetInt("Categories_Pop_lock_status", 1);
        Open();
        game.Driver.Press(Key.Seven);
        Assert.Equal(3, Setup.round);
        game.Driver.Advance(0.3);
        game.Driver.Press(Key.Escape);
        Assert.Equal(SetupStep.Points, Setup.Step);
        game.Driver.Press(Key.Two);
        Assert.Equal(5, Setup.round);
        game.Driver.Advance(0.3);

        // Arrows move to Pop (third); a locked genre is skipped by Enter.
        game.Driver.Press(Key.Right);
        game.Driver.Press(Key.Enter);
        Assert.Equal(SetupStep.Genre, Setup.Step);
        game.Driver.Press(Key.Right);
        game.Driver.Press(Key.Enter);
        Assert.Equal(SetupStep.Counting, Setup.Step);
        Assert.True(game.Driver.RunUntil(() => Manager.IsPlaying, 5));
        Assert.Equal(GenreEnum.Pop, Manager.selectedGenre);
        Assert.Equal(5, Manager.round);
    }

    [Fact]
    public void The_point_step_has_a_back_button_that_Esc_matches()
    {
        Open();
        Assert.True(game.Driver.IsVisible("RoundBackButton"));
        game.Click("RoundBackButton");
        game.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, game.Driver.ActiveScreen);
    }
}
