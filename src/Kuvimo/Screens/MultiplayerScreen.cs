using System.Globalization;
using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Screens;

/// <summary>The two-player screen: the setup panel (points, genre, 3-2-1), two halves of four
/// answer buttons, both scores, two tricks per player, the clip bar and the winner panel.
/// Player 1 plays the left half (keys 1–4, Q, W), player 2 the right half (7, 8, 9, 0, O, P).</summary>
public static class MultiplayerScreen
{
    /// <summary>The point counts offered, in display order.</summary>
    public static readonly int[] PointCounts = [3, 5, 7, 10];

    /// <summary>The genre buttons, in display order.</summary>
    public static readonly GenreEnum[] Genres =
    [
        GenreEnum.SemuaGenre, GenreEnum.LaguTerbaru, GenreEnum.Pop, GenreEnum.Rock, GenreEnum.Dangdut, GenreEnum.Indie, GenreEnum.Tiktok,
    ];

    public static void Build(GameObject canvas)
    {
        ModeScreenParts.Services();
        new GameObject("MultiplayerModeService").AddComponent<MultiplayerModeService>();
        MasterGameManager.Ensure().currentGameMode = GameMode.Multiplayer;
        var prefs = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();

        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0);
        Kit.Panel(canvas, "Divider", Kit.Center, new Vector2(6f, 1500f), new Vector2(0f, -120f), new Color(1f, 1f, 1f, 0.12f), 0);
        var audio = ModeScreenParts.Audio(canvas);

        var managerObject = new GameObject("GameManager", canvas);
        var manager = managerObject.AddComponent<InGameManager_Multiplayer>();
        new GameObject("ScoreManager", canvas).AddComponent<InGameScoreManager_Multiplayer>();
        var ui = new GameObject("UIManager", canvas).AddComponent<InGameUIManager_Multiplayer>();
        var gameOver = new GameObject("GameOverManager", canvas).AddComponent<GameOverUIManager_Multiplayer>();
        var p1 = new GameObject("Player1Buttons", canvas).AddComponent<InGameButtonManager_Multiplayer_Player1>();
        var p2 = new GameObject("Player2Buttons", canvas).AddComponent<InGameButtonManager_Multiplayer_Player2>();
        var timer = new GameObject("Timer", canvas).AddComponent<InGameTimer>();
        var setup = new GameObject("SelectRound", canvas).AddComponent<SelectRound>();

        // Heads-up display.
        var top = new Vector2(0.5f, 1f);
        var pause = Kit.IconButton(canvas, "PauseButton", ShapeKind.Pause, new Vector2(0f, 1f), 110f, new Vector2(90f, -90f), Palette.NavyLight, Palette.White);
        pause.onClick.AddListener(ui.PauseGame);
        Kit.Text(canvas, "Title", "2 Pemain", top, new Vector2(600f, 90f), new Vector2(0f, -90f), 58f, Palette.Yellow);
        var bar = Kit.Bar(canvas, "ClipBar", top, new Vector2(900f, 36f), new Vector2(0f, -200f), Palette.Yellow);
        bar.maxValue = 100f;
        bar.value = 0f;
        timer.timeSlider = bar;
        Kit.Text(canvas, "Player1Name", InGameManager_Multiplayer.Player1Name, new Vector2(0.25f, 1f), new Vector2(460f, 70f), new Vector2(0f, -300f), 46f, Palette.Green);
        Kit.Text(canvas, "Player2Name", InGameManager_Multiplayer.Player2Name, new Vector2(0.75f, 1f), new Vector2(460f, 70f), new Vector2(0f, -300f), 46f, Palette.Gold);
        var score1 = Kit.Text(canvas, "Player1Score", "0", new Vector2(0.25f, 1f), new Vector2(300f, 130f), new Vector2(0f, -400f), 110f);
        var score2 = Kit.Text(canvas, "Player2Score", "0", new Vector2(0.75f, 1f), new Vector2(300f, 130f), new Vector2(0f, -400f), 110f);

        // The two halves; each column is centred in its half, so local x 0 is the buttons' place.
        var (answers1, keys1, marks1, blocker1) = Half(canvas, "Player1", 0.25f, MultiplayerKeys.Player1KeyNames);
        var (answers2, keys2, marks2, blocker2) = Half(canvas, "Player2", 0.75f, MultiplayerKeys.Player2KeyNames);
        var (away1, shuffle1) = Tricks(canvas, "Player1", 0.25f, "Q", "W");
        var (away2, shuffle2) = Tricks(canvas, "Player2", 0.75f, "O", "P");
        Kit.Text(canvas, "KeyHelp", "P1: 1–4 jawab, Q W trik · P2: 7 8 9 0 jawab, O P trik · Esc jeda", new Vector2(0.5f, 0f), new Vector2(1040f, 56f), new Vector2(0f, 70f), 30f, Palette.Muted);

        var effect = ModeScreenParts.Victory(canvas);

        // Setup overlay.
        var modeSelect = Kit.Fill(canvas, "ModeSelectPanel");
        Kit.Panel(Kit.Fill(modeSelect, "Shade"), Palette.Navy, 0, raycast: true);
        Kit.Text(modeSelect, "SetupTitle", "Mode 2 Pemain", top, new Vector2(900f, 110f), new Vector2(0f, -220f), 76f, Palette.Yellow);
        var selectPanel = Kit.Fill(modeSelect, "SelectRoundPanel");
        var roundRow = Kit.Fill(selectPanel, "SelectRoundUI");
        Kit.Text(roundRow, "Prompt", "Berapa poin untuk menang?", Kit.Center, new Vector2(960f, 90f), new Vector2(0f, 330f), 56f);
        var roundButtons = new Button[PointCounts.Length];
        for (var i = 0; i < PointCounts.Length; i++)
        {
            var n = PointCounts[i];
            var offset = new Vector2(i % 2 == 0 ? -230f : 230f, 120f - (i / 2 * 220f));
            var b = Kit.Button(roundRow, "Round" + n, n.ToString(CultureInfo.InvariantCulture) + " Poin", Kit.Center, new Vector2(420f, 170f), offset, fontSize: 60f);
            b.gameObject.FindChild("Text")!.transform.Stretch(100f, 12f, 40f, 12f);
            ModeScreenParts.KeyBadge(b.gameObject, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(60f, 0f));
            b.AddEventListener(n, setup.SelectRoundToPlay);
            roundButtons[i] = b;
        }

        // The way back that Esc takes, also for the mouse.
        Kit.Button(roundRow, "RoundBackButton", "Kembali (Esc)", Kit.Center, new Vector2(420f, 110f), new Vector2(0f, -300f), Palette.White, fontSize: 40f).onClick.AddListener(setup.BackToMainMenu);
        Kit.Text(roundRow, "KeyHelp", "Pilih dengan klik atau tombol 1–4", Kit.Center, new Vector2(960f, 60f), new Vector2(0f, -420f), 34f, Palette.Muted);

        var genreRow = Kit.Fill(selectPanel, "SelectGenreUI");
        genreRow.transform.localPosition = new Vector2(2000f, 0f);
        Kit.Text(genreRow, "Prompt", "Pilih genre", Kit.Center, new Vector2(960f, 90f), new Vector2(0f, 460f), 56f);
        var genres = new SelectGenre[Genres.Length];
        for (var i = 0; i < Genres.Length; i++)
        {
            var g = Genres[i];
            var last = i == Genres.Length - 1 && Genres.Length % 2 == 1;
            var offset = new Vector2(last ? 0f : i % 2 == 0 ? -240f : 240f, 300f - (i / 2 * 170f));
            var b = Kit.Button(genreRow, "Genre" + g, GenreEnumHelper.GetDescription(g), Kit.Center, new Vector2(460f, 140f), offset, fontSize: 46f);
            var text = b.gameObject.FindChild("Text")!;
            text.transform.Stretch(96f, 12f, 90f, 12f);
            text.GetComponent<Label>()!.wrap = false;
            ModeScreenParts.KeyBadge(b.gameObject, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(54f, 0f), 58f);
            var lockIcon = Kit.Icon(b.gameObject, "LockedIcon", ShapeKind.Lock, new Vector2(1f, 0.5f), new Vector2(56f, 56f), new Vector2(-50f, 0f), Palette.Navy).gameObject;
            var outline = b.gameObject.AddComponent<Outline>();
            outline.effectColor = Palette.White;
            outline.effectDistance = 6f;
            outline.enabled = false;
            var select = b.gameObject.AddComponent<SelectGenre>();
            select.round = setup;
            select.genre = g;
            select.LockedIcon = lockIcon;
            select.LockedColor = Sprite.Rounded(36f);
            select.UnLockedColor = Sprite.Rounded(36f);
            select.LockedTint = Palette.Muted;
            select.UnLockedTint = Palette.Gold;
            select.button = b;
            select.buttonUI = b.GetComponent<Image>();
            select.playerPrefsUtility = prefs;
            b.onClick.AddListener(select.Select);
            genres[i] = select;
        }

        Kit.Button(genreRow, "BackButton", "Kembali (Esc)", Kit.Center, new Vector2(420f, 110f), new Vector2(0f, -420f), Palette.White, fontSize: 40f).onClick.AddListener(setup.BackToRound);
        Kit.Text(genreRow, "KeyHelp", "Klik, tombol 1–7, atau panah lalu Enter", Kit.Center, new Vector2(960f, 60f), new Vector2(0f, -530f), 34f, Palette.Muted);
        var countdown = Kit.Text(modeSelect, "CountdownText", string.Empty, Kit.Center, new Vector2(500f, 360f), Vector2.Zero, 300f);

        // Winner panel.
        var container = Kit.Fill(canvas, "GameOverContainer");
        Kit.Blocker(container, "Shade", Palette.Shade);
        var panel = Kit.Panel(container, "GameOverPanel", Kit.Center, new Vector2(900f, 1000f), Vector2.Zero, Palette.NavyLight, 48f);
        panel.transform.localPosition = new Vector2(GameOverUIManager.PanelOffX, 0f);
        var p = panel.gameObject;
        Kit.Icon(p, "Trophy", ShapeKind.Trophy, top, new Vector2(180f, 180f), new Vector2(0f, -150f), Palette.Yellow);
        Kit.Text(p, "Caption", "Pemenangnya", top, new Vector2(800f, 70f), new Vector2(0f, -300f), 48f, Palette.Muted);
        var winner = Kit.Text(p, "WinnerText", string.Empty, top, new Vector2(800f, 130f), new Vector2(0f, -400f), 100f, Palette.Yellow);
        var finalScore = Kit.Text(p, "FinalScore", string.Empty, top, new Vector2(800f, 90f), new Vector2(0f, -520f), 64f);
        ModeScreenParts.EndButtons(p, gameOver);

        var pauseMenu = ModeScreenParts.PauseMenu(canvas, ui);

        // References "set in the screen".
        manager.timer = timer;
        manager.AudioManager = audio;
        manager.ImageCollider = blocker1;
        manager.ImageCollider2 = blocker2;
        manager.gameOverUIManager = gameOver;
        manager.buttonPlayer1 = p1;
        manager.buttonPlayer2 = p2;
        manager.uIManager = ui;
        manager.VictoryEffect = effect;

        Wire(p1, manager, audio, ui, answers1, marks1, away1, shuffle1, answers2);
        Wire(p2, manager, audio, ui, answers2, marks2, away2, shuffle2, answers1);

        ui.gameManager = manager;
        ui.Player1Score = score1;
        ui.Player2Score = score2;
        ui.PauseMenu = pauseMenu;
        ui.AudioManager = audio;
        ui.playerPrefsUtility = prefs;

        gameOver.GameOverPanel = panel.transform;
        gameOver.GameOverContainer = container;
        gameOver.winnerTxt = winner;
        gameOver.scoreTxt = finalScore;
        gameOver.gameManager = manager;

        setup.inGameManager_ = manager;
        setup.ModeSelectPanel = modeSelect;
        setup.SelectRoundPanel = selectPanel;
        setup.selectRoundUI = roundRow.transform;
        setup.selectGenreUI = genreRow.transform;
        setup.countdownText = countdown;

        var keys = managerObject.AddComponent<MultiplayerKeys>();
        keys.setup = setup;
        keys.roundButtons = roundButtons;
        keys.genres = genres;
        keys.gameManager = manager;
        keys.uIManager = ui;
        keys.PauseButton = pause;
        keys.gameOver = gameOver;
        keys.player1 = p1;
        keys.player2 = p2;
        keys.player1KeyLabels = keys1;
        keys.player2KeyLabels = keys2;
    }

    private static (Button[] answers, Label[] keys, Image?[] marks, GameObject blocker) Half(GameObject canvas, string player, float x, string[] keyNames)
    {
        var column = Kit.Node(canvas, player + "Answers", new Vector2(x, 0.5f), new Vector2(540f, 880f), new Vector2(0f, -130f));
        var answers = new Button[4];
        var keys = new Label[4];
        var marks = new Image?[4];
        for (var i = 0; i < 4; i++)
        {
            answers[i] = ModeScreenParts.AnswerButton(column, player + "Answer" + (i + 1), new Vector2(500f, 180f), new Vector2(0f, 330f - (i * 220f)), keyNames[i], out keys[i], out marks[i]);
            if (answers[i].gameObject.FindChild("Text")?.transform is { } text)
            {
                // Clear of the key badge (and its ring) on the left and of the mark on the right.
                text.Stretch(112f, 12f, 100f, 12f);
            }
        }

        var blocker = Kit.Blocker(column, player + "Blocker").gameObject;
        return (answers, keys, marks, blocker);
    }

    private static (Button away, Button shuffle) Tricks(GameObject canvas, string player, float x, string awayKey, string shuffleKey)
    {
        var row = Kit.Node(canvas, player + "Tricks", new Vector2(x, 0f), new Vector2(520f, 150f), new Vector2(0f, 230f));
        var away = Kit.Button(row, player + "Hint1", "Usir", new Vector2(0.5f, 0.5f), new Vector2(240f, 120f), new Vector2(-125f, 0f), Palette.Yellow, fontSize: 44f);
        ModeScreenParts.KeyBadge(away.gameObject, awayKey, new Vector2(0.5f, 1f), new Vector2(0f, 6f), 56f);
        var shuffle = Kit.Button(row, player + "Hint2", "Acak", new Vector2(0.5f, 0.5f), new Vector2(240f, 120f), new Vector2(125f, 0f), Palette.Yellow, fontSize: 44f);
        ModeScreenParts.KeyBadge(shuffle.gameObject, shuffleKey, new Vector2(0.5f, 1f), new Vector2(0f, 6f), 56f);
        return (away, shuffle);
    }

    private static void Wire(InGameButtonManager_Multiplayer buttons, InGameManager_Multiplayer manager, InGameAudioManager audio, InGameUIManager ui, Button[] answers, Image?[] marks, Button away, Button shuffle, Button[] enemy)
    {
        buttons.Answers = answers;
        buttons.AnswerMarks = marks;
        buttons.Hint = away;
        buttons.Hint2Btn = shuffle;
        buttons.audioManager = audio;
        buttons.uIManager = ui;
        buttons.gameManager = manager;
        buttons.EnemyAnswers = Array.ConvertAll(enemy, b => b.gameObject);
        away.onClick.AddListener(buttons.Hint1);
        shuffle.onClick.AddListener(buttons.Hint2);
    }
}
