using System.Numerics;
using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Screens;

/// <summary>The category screen "EndlessMode": genre name, score with the combo badge, lives,
/// the 150-second bar, four answer buttons with a hint, countdown, alert, pause menu and the end panel.</summary>
public static class EndlessModeScreen
{
    public static void Build(GameObject canvas)
    {
        ModeScreenParts.Services();
        MasterGameManager.Ensure().currentGameMode = GameMode.Kategory;
        var prefs = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();

        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0);
        var audio = ModeScreenParts.Audio(canvas);

        var gameManagerObject = new GameObject("GameManager", canvas);
        var manager = gameManagerObject.AddComponent<EndlessModeManager>();
        var score = new GameObject("ScoreManager", canvas).AddComponent<InGameScoreManager_EndlessMode>();
        score.playerPrefsUtility = prefs;
        var ui = new GameObject("UIManager", canvas).AddComponent<InGameUIManager_EndlessMode>();
        var buttons = new GameObject("ButtonManager", canvas).AddComponent<InGameButtonManager_EndlessMode>();
        var gameOver = new GameObject("GameOverManager", canvas).AddComponent<GameOverManager_Endless>();
        var timerObject = new GameObject("Timer", canvas);
        var timer = timerObject.AddComponent<InGameTimer>();
        var health = new GameObject("HealthManager", canvas).AddComponent<_HealthManager>();

        // Heads-up display.
        var top = new Vector2(0.5f, 1f);
        var pause = Kit.IconButton(canvas, "PauseButton", ShapeKind.Pause, new Vector2(0f, 1f), 110f, new Vector2(90f, -90f), Palette.NavyLight, Palette.White);
        pause.onClick.AddListener(ui.PauseGame);
        var genreName = Kit.Text(canvas, "GenreName", GenreEnumHelper.GetDescription(GenreEnum.SemuaGenre), top, new Vector2(620f, 90f), new Vector2(0f, -90f), 58f, Palette.Yellow);
        var coin = ModeScreenParts.CoinPill(canvas, new Vector2(1f, 1f), new Vector2(-150f, -90f));

        Kit.Text(canvas, "ScoreCaption", "Skor", top, new Vector2(300f, 50f), new Vector2(0f, -190f), 36f, Palette.Muted);
        var scoreLabel = Kit.Text(canvas, "ScoreText", "0", top, new Vector2(420f, 130f), new Vector2(0f, -270f), 110f);

        // The badge's parent spans the canvas from its left edge, so local x 750 is in view and 1500 out.
        var comboStrip = new GameObject("ComboStrip", canvas);
        comboStrip.transform.Place(new Vector2(0f, 1f), new Vector2(1080f, 120f), new Vector2(0f, -270f), new Vector2(0f, 0.5f));
        var badge = Kit.Panel(comboStrip, "ComboBadge", new Vector2(0f, 0.5f), new Vector2(190f, 100f), new Vector2(InGameUIManager_EndlessMode.ComboOutX + 95f, 0f), Palette.Gold, 50f);
        badge.transform.pivot = new Vector2(0.5f, 0.5f);
        badge.transform.localPosition = new Vector2(InGameUIManager_EndlessMode.ComboOutX, 0f);
        var comboText = Kit.FillText(badge.gameObject, "ComboText", "2X", 60f, Palette.Navy, 8f);

        var hearts = new GameObject[EndlessModeManager.Lives];
        for (var i = 0; i < hearts.Length; i++)
        {
            hearts[i] = Kit.Icon(canvas, "Heart" + (i + 1), ShapeKind.Heart, top, new Vector2(84f, 84f), new Vector2((i - 1) * 110f, -410f), Palette.Red).gameObject;
        }

        var bar = Kit.Bar(canvas, "TimeBar", top, new Vector2(900f, 44f), new Vector2(0f, -500f), Palette.Green);
        bar.maxValue = 100f;
        bar.value = 0f;
        timer.timeSlider = bar;

        // Answer buttons: the column is centred, so local x 0 is their place in view.
        var column = Kit.Node(canvas, "AnswerColumn", Kit.Center, new Vector2(1080f, 860f), new Vector2(0f, -120f));
        var answerButtons = new Button[4];
        var marks = new Image?[4];
        for (var i = 0; i < 4; i++)
        {
            answerButtons[i] = ModeScreenParts.AnswerButton(column, "Answer" + (i + 1), new Vector2(920f, 170f), new Vector2(0f, 315f - (i * 210f)), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), out _, out marks[i]);
        }


        var hint = Kit.Button(canvas, "HintButton", string.Empty, new Vector2(0.5f, 0f), new Vector2(520f, 130f), new Vector2(0f, 330f));
        Kit.Icon(hint.gameObject, "Icon", ShapeKind.Hint, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(70f, 0f), Palette.Navy);
        Kit.Text(hint.gameObject, "Text", "Bantuan", Kit.Center, new Vector2(260f, 90f), new Vector2(-10f, 0f), 48f, Palette.Navy);
        Kit.Icon(hint.gameObject, "CoinIcon", ShapeKind.Coin, new Vector2(1f, 0.5f), new Vector2(50f, 50f), new Vector2(-140f, 0f), Color.Hex("#E1A32A"));
        Kit.Text(hint.gameObject, "Price", InGameButtonManager.HintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1f, 0.5f), new Vector2(90f, 60f), new Vector2(-70f, 0f), 40f, Palette.Navy);
        ModeScreenParts.KeyBadge(hint.gameObject, "H", new Vector2(0.5f, 1f), new Vector2(0f, 8f));
        hint.onClick.AddListener(buttons.HintAction);

        // The blocker over the answers and the hint: shown until a clip starts and after each
        // answer, so a hint is never bought for a question already decided.
        var blocker = Kit.Node(canvas, "ImageCollider", new Vector2(0.5f, 0f), new Vector2(1080f, 1040f), new Vector2(0f, 770f));
        Kit.Panel(blocker, Color.Clear, 0, raycast: true);

        Kit.Text(canvas, "KeyHelp", "1–4 jawab · H bantuan · Esc jeda", new Vector2(0.5f, 0f), new Vector2(1000f, 60f), new Vector2(0f, 120f), 32f, Palette.Muted);

        var effect = ModeScreenParts.Victory(canvas);

        var countDown = ModeScreenParts.CountDownOverlay(canvas);
        var (alertPanel, alertBackground) = ModeScreenParts.Alert(canvas, "Koinmu kurang!\nBantuan butuh " + InGameButtonManager.HintPrice + " koin.");

        // End panel.
        var container = Kit.Fill(canvas, "GameOverContainer");
        Kit.Blocker(container, "Shade", Palette.Shade);
        var panel = Kit.Panel(container, "GameOverPanel", Kit.Center, new Vector2(900f, 1180f), Vector2.Zero, Palette.NavyLight, 48f);
        panel.transform.localPosition = new Vector2(GameOverUIManager.PanelOffX, 0f);
        var p = panel.gameObject;
        Kit.Icon(p, "Trophy", ShapeKind.Trophy, top, new Vector2(170f, 170f), new Vector2(0f, -140f), Palette.Yellow);
        Kit.Text(p, "Title", "Permainan Selesai!", top, new Vector2(800f, 90f), new Vector2(0f, -290f), 64f, Palette.White);
        var endGenre = Kit.Text(p, "GenreName", string.Empty, top, new Vector2(800f, 60f), new Vector2(0f, -370f), 42f, Palette.Yellow);
        var finalScore = Kit.Text(p, "FinalScore", "Skor 0", top, new Vector2(800f, 110f), new Vector2(0f, -480f), 84f);
        var highScore = Kit.Text(p, "HighScore", "Skor terbaik 0", top, new Vector2(800f, 60f), new Vector2(0f, -580f), 44f, Palette.Muted);
        Kit.Icon(p, "CoinIcon", ShapeKind.Coin, top, new Vector2(80f, 80f), new Vector2(-100f, -690f), Palette.Gold);
        var coinText = Kit.Text(p, "Coin", "+ 0", top, new Vector2(260f, 80f), new Vector2(80f, -690f), 60f, Palette.Gold, TextAnchor.MiddleLeft);
        ModeScreenParts.EndButtons(p, gameOver);

        var pauseMenu = ModeScreenParts.PauseMenu(canvas, ui);

        // References "set in the screen".
        manager.timer = timer;
        manager.AudioManager = audio;
        manager._HealthManager = health;
        manager.ImageCollider = blocker;
        manager.VictoryEffect = effect;
        manager.buttonManager = buttons;
        manager.inGameScoreManager = score;
        manager.InGameUIManager = ui;
        manager.gameOverUIManager_EndlessMode = gameOver;
        health.healthIndicators = hearts;

        buttons.Answers = answerButtons;
        buttons.AnswerMarks = marks;
        buttons.Hint = hint;
        buttons.audioManager = audio;
        buttons.uIManager = ui;
        buttons.gameManager = manager;

        ui.AlertPanel = alertPanel;
        ui.AlertBackground = alertBackground;
        ui.PauseMenu = pauseMenu;
        ui.CurrentCoin = coin;
        ui.AudioManager = audio;
        ui.playerPrefsUtility = prefs;
        ui.scoreManager_EndlessMode = score;
        ui.CurrentGenres = [genreName, endGenre];
        ui.ComboText = comboText;
        ui.ComboBadge = badge.transform;
        ui.CurrentScore = scoreLabel;

        gameOver.GameOverPanel = panel.transform;
        gameOver.GameOverContainer = container;
        gameOver.Coin = coinText;
        gameOver.FinalScore = finalScore;
        gameOver.HighScore = highScore;

        var keys = gameManagerObject.AddComponent<EndlessModeKeys>();
        keys.gameManager = manager;
        keys.buttonManager = buttons;
        keys.uIManager = ui;
        keys.PauseButton = pause;
        keys.gameOver = gameOver;
        _ = countDown;
    }
}

/// <summary>Pieces that the category and two-player screens share.</summary>
internal static class ModeScreenParts
{
    /// <summary>The run-long services these screens rely on (each keeps the first instance).</summary>
    public static void Services()
    {
        StaticVariables.Ensure();
        AdManager.Ensure();
        new GameObject("EndlessModeService").AddComponent<EndlessModeService>();
    }

    public static InGameAudioManager Audio(GameObject canvas)
    {
        var o = new GameObject(InGameAudioManager.ObjectName, canvas);
        var audio = o.AddComponent<InGameAudioManager>();
        audio.audioSource = new GameObject("SongPlayer", o).AddComponent<AudioSource>();
        audio.uisource = new GameObject("EffectPlayer", o).AddComponent<AudioSource>();
        audio.TrueClip = FeedbackSounds.True;
        audio.FalseClip = FeedbackSounds.False;
        audio.VictoryClip = FeedbackSounds.Victory;
        audio.GameOverClip = FeedbackSounds.Lose;
        audio.HintClip = FeedbackSounds.Hint;
        return audio;
    }

    public static Label CoinPill(GameObject canvas, Vector2 anchor, Vector2 offset)
    {
        var pill = Kit.Panel(canvas, "CoinPill", anchor, new Vector2(240f, 90f), offset, Palette.DeepNavy, 45f).gameObject;
        Kit.Icon(pill, "CoinIcon", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(62f, 62f), new Vector2(50f, 0f), Palette.Gold);
        return Kit.Text(pill, "CoinText", "0", new Vector2(1f, 0.5f), new Vector2(150f, 70f), new Vector2(-85f, 0f), 44f, Palette.White);
    }

    /// <summary>A small round label that names a key, placed on its button.</summary>
    public static Label KeyBadge(GameObject parent, string key, Vector2 anchor, Vector2 offset, float diameter = 64f)
    {
        var badge = Kit.Node(parent, "Key", anchor, new Vector2(diameter, diameter), offset);
        var img = badge.AddComponent<Image>();
        img.sprite = Sprite.Circle;
        img.color = Palette.Navy;
        img.raycastTarget = false;
        badge.AddComponent<Outline>().effectColor = Palette.Gold;
        return Kit.FillText(badge, "KeyText", key, diameter * 0.55f, Palette.Gold, 4f);
    }

    /// <summary>An answer button: white when neutral, its title in a label named "Text", the key
    /// that presses it on a badge at its left, and a right/wrong mark at its right.</summary>
    public static Button AnswerButton(GameObject parent, string name, Vector2 size, Vector2 offset, string key, out Label keyLabel, out Image? mark)
    {
        var o = Kit.Node(parent, name, Kit.Center, size, offset);
        var img = Kit.Panel(o, Palette.White, 40f, raycast: true);
        o.AddComponent<Shadow>();
        var button = o.AddComponent<Button>();
        button.targetGraphic = img;
        Kit.Text(Kit.Fill(o, "Text", 120f, 14f, 110f, 14f), string.Empty, 46f, Palette.Navy);
        keyLabel = KeyBadge(o, key, new Vector2(0f, 0.5f), new Vector2(62f, 0f), 72f);
        var m = Kit.Icon(o, "Mark", ShapeKind.Check, new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-62f, 0f), Palette.White);
        m.gameObject.SetActive(false);
        mark = m;
        return button;
    }

    public static VictoryEffect Victory(GameObject canvas)
    {
        var o = Kit.Node(canvas, "VictoryEffect", new Vector2(0.5f, 0.6f), new Vector2(10f, 10f));
        var effect = o.AddComponent<VictoryEffect>();
        var left = Kit.Node(o, "BurstLeft", Kit.Center, new Vector2(10f, 10f), new Vector2(-260f, 0f)).AddComponent<ParticleBurst>();
        var right = Kit.Node(o, "BurstRight", Kit.Center, new Vector2(10f, 10f), new Vector2(260f, 0f)).AddComponent<ParticleBurst>();
        left.sprite = Sprite.Of(ShapeKind.Star);
        right.sprite = Sprite.Of(ShapeKind.Star);
        right.startColor = Palette.Green;
        right.seed = 99;
        effect.particleSystems = [left, right];
        return effect;
    }

    public static CountDown CountDownOverlay(GameObject canvas)
    {
        var container = Kit.Fill(canvas, "CountDownContainer");
        var panel = Kit.Fill(container, "CountDownPanel");
        Kit.Blocker(panel, "Shade", Palette.Shade);
        Kit.Text(panel, "Ready", "Siap-siap!", Kit.Center, new Vector2(900f, 100f), new Vector2(0f, 260f), 64f, Palette.Yellow);
        var text = Kit.Text(panel, "CountDownText", string.Empty, Kit.Center, new Vector2(500f, 360f), Vector2.Zero, 300f);
        var c = container.AddComponent<CountDown>();
        c.CountDownContainer = container;
        c.CountDownPanel = panel;
        c.countdownText = text;
        return c;
    }

    public static (GameObject panel, Image background) Alert(GameObject canvas, string text)
    {
        var background = Kit.Blocker(canvas, "AlertBackground", new Color(0f, 0f, 0f, 0f));
        background.gameObject.SetActive(false);
        var holder = Kit.Fill(canvas, "AlertHolder");
        var panel = Kit.Panel(holder, "AlertPanel", Kit.Center, new Vector2(900f, 320f), Vector2.Zero, Palette.Red, 40f);
        panel.transform.localPosition = new Vector2(InGameUIManager.AlertOffX, 0f);
        Kit.FillText(panel.gameObject, "Text", text, 52f, Palette.White, 30f);
        return (panel.gameObject, background);
    }

    public static GameObject PauseMenu(GameObject canvas, InGameUIManager ui)
    {
        var menu = Kit.Fill(canvas, "PauseMenu");
        Kit.Blocker(menu, "Shade", Palette.Shade);
        var panel = Kit.Panel(menu, "Panel", Kit.Center, new Vector2(780f, 860f), Vector2.Zero, Palette.NavyLight, 48f).gameObject;
        var top = new Vector2(0.5f, 1f);
        Kit.Icon(panel, "Icon", ShapeKind.Pause, top, new Vector2(110f, 110f), new Vector2(0f, -110f), Palette.Yellow);
        Kit.Text(panel, "Title", "Jeda", top, new Vector2(600f, 90f), new Vector2(0f, -230f), 70f);
        var resume = Kit.Button(panel, "ResumeButton", "Lanjutkan (Esc)", top, new Vector2(600f, 130f), new Vector2(0f, -390f));
        resume.onClick.AddListener(ui.ResumeGame);
        var restart = Kit.Button(panel, "RestartButton", "Ulangi", top, new Vector2(600f, 130f), new Vector2(0f, -560f), Palette.White);
        restart.onClick.AddListener(ui.RestartGame);
        var home = Kit.Button(panel, "MainMenuButton", "Menu Utama", top, new Vector2(600f, 130f), new Vector2(0f, -730f), Palette.White);
        home.onClick.AddListener(ui.BackToMainMenu);
        var focus = menu.AddComponent<PauseMenuFocus>();
        focus.buttons = [resume, restart, home];
        focus.ringColor = Palette.Green;
        menu.SetActive(false);
        return menu;
    }

    /// <summary>Play again (Enter), main menu (Esc) and, when sharing is available, share.</summary>
    public static void EndButtons(GameObject panel, GameOverUIManager gameOver)
    {
        var bottom = new Vector2(0.5f, 0f);
        Kit.Button(panel, "RestartButton", "Main Lagi (Enter)", bottom, new Vector2(700f, 130f), new Vector2(0f, 330f)).onClick.AddListener(gameOver.RestartLevel);
        var share = GameOverUIManager.ShareHandler != null;
        Kit.Button(panel, "MainMenuButton", "Menu Utama (Esc)", bottom, new Vector2(share ? 400f : 700f, 120f), new Vector2(share ? -150f : 0f, 170f), Palette.White).onClick.AddListener(gameOver.GotoMainMenu);
        if (share)
        {
            Kit.Button(panel, "ShareButton", "Bagikan (S)", bottom, new Vector2(280f, 120f), new Vector2(210f, 170f), Palette.Green, Palette.White).onClick.AddListener(gameOver.ClickShare);
        }
    }
}
