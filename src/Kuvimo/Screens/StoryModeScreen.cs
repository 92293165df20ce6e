using System.Globalization;
using System.Numerics;
using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Screens;

/// <summary>"StoryMode_": one story level from its countdown to the result panel.</summary>
public static class StoryModeScreen
{
    public const int ReplayRows = 12;

    public const string ResultKeysText = "Atas/Bawah, Spasi: putar lagu  ·  Enter: lanjut  ·  S: bagikan  ·  Esc: menu";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(GameObject canvas)
    {
        // The run's long-lived pieces, for a screen opened without the usual chain before it.
        StaticVariables.Ensure();
        var master = MasterGameManager.Ensure();
        if (master.currentGameMode == GameMode.Nothing)
        {
            master.currentGameMode = GameMode.Story;
        }

        StoryModeService.Ensure();
        AdManager.Ensure();

        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0f);

        // Managers without a look of their own.
        var prefs = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();
        var audioObject = new GameObject(InGameAudioManager.ObjectName, canvas);
        var audio = audioObject.AddComponent<InGameAudioManager>();
        audio.audioSource = new GameObject("SongPlayer", audioObject).AddComponent<AudioSource>();
        audio.uisource = new GameObject("EffectPlayer", audioObject).AddComponent<AudioSource>();
        audio.TrueClip = FeedbackSounds.True;
        audio.FalseClip = FeedbackSounds.False;
        audio.GameOverClip = FeedbackSounds.Lose;
        audio.VictoryClip = FeedbackSounds.Victory;
        audio.HintClip = FeedbackSounds.Hint;
        var managers = new GameObject("GameManager", canvas);
        var manager = managers.AddComponent<StoryModeManager>();
        var levelManager = managers.AddComponent<LevelManager_StoryMode>();
        var scoreManager = managers.AddComponent<InGameScoreManager_StoryMode>();
        levelManager.playerPrefsUtility = prefs;
        scoreManager.playerPrefsUtility = prefs;

        // Top bar: pause, level, coins.
        var pause = Kit.IconButton(canvas, "PauseButton", ShapeKind.Pause, new Vector2(0f, 1f), 130f, new Vector2(110f, -110f));
        var levelLabel = Kit.Text(canvas, "LevelLabel", "Level", Top, new Vector2(460f, 110f), new Vector2(0f, -110f), 68f, Palette.Gold);
        var coinPill = Kit.Panel(canvas, "CoinBox", new Vector2(1f, 1f), new Vector2(300f, 100f), new Vector2(-190f, -110f), Palette.NavyLight, 50f);
        Kit.Icon(coinPill.gameObject, "CoinIcon", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(55f, 0f), Palette.Gold);
        var coinLabel = Kit.Text(coinPill.gameObject, "CoinLabel", "0", new Vector2(0.5f, 0.5f), new Vector2(180f, 80f), new Vector2(30f, 0f), 48f);

        // Song counter, lives and the time bar.
        var songCount = StoryModeService.BandConfiguration(StaticVariables.Ensure().LevelSelected).SongCount.ToString(CultureInfo.InvariantCulture);
        var counter = Kit.Text(canvas, "MusicCounter", "Music 0/" + songCount, Top, new Vector2(420f, 80f), new Vector2(-250f, -245f), 46f, align: TextAnchor.MiddleLeft);
        var hearts = Kit.Node(canvas, "Hearts", Top, new Vector2(360f, 80f), new Vector2(290f, -245f));
        var indicators = new GameObject[4];
        for (var i = 0; i < indicators.Length; i++)
        {
            var heart = Kit.Icon(hearts, "Heart" + (i + 1).ToString(CultureInfo.InvariantCulture), ShapeKind.Heart, new Vector2(0f, 0.5f), new Vector2(70f, 66f), new Vector2(45f + (i * 90f), 0f), Palette.Red);
            indicators[i] = heart.gameObject;
            heart.gameObject.SetActive(false);
        }

        var bar = Kit.Bar(canvas, "TimeBar", Top, new Vector2(940f, 44f), new Vector2(0f, -335f), Palette.Yellow);
        bar.maxValue = 100f;
        bar.value = 0f;
        var timer = bar.gameObject.AddComponent<InGameTimer>();
        timer.timeSlider = bar;

        // The song being played.
        var disc = Kit.Node(canvas, "SongDisc", Top, new Vector2(340f, 340f), new Vector2(0f, -600f));
        var discImage = disc.AddComponent<Image>();
        discImage.sprite = Sprite.Circle;
        discImage.color = Palette.NavyLight;
        discImage.raycastTarget = false;
        Kit.Icon(disc, "NoteIcon", ShapeKind.Note, Kit.Center, new Vector2(180f, 180f), Vector2.Zero, Palette.Gold);
        disc.AddComponent<SongPulse>().source = audio.audioSource;
        Kit.Text(canvas, "Question", "Lagu apa ini?", Top, new Vector2(900f, 80f), new Vector2(0f, -835f), 52f);

        // Answer buttons, laid out so that local x 0 is their place in view.
        var area = Kit.Node(canvas, "AnswerArea", Bottom, new Vector2(1080f, 720f), new Vector2(0f, 620f));
        var answers = new Button[4];
        var marks = new Image?[4];
        for (var i = 0; i < 4; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var o = Kit.Node(area, "Answer" + n, Top, new Vector2(920f, 150f), new Vector2(0f, -90f - (i * 180f)));
            var img = Kit.Panel(o, Palette.White, 40f, raycast: true);
            o.AddComponent<Shadow>();
            var b = o.AddComponent<Button>();
            b.targetGraphic = img;
            var badge = Kit.Panel(o, "KeyBadge", new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(70f, 0f), Palette.Navy, 38f);
            Kit.FillText(badge.gameObject, "Key", n, 38f, Palette.White, 4f);
            var text = Kit.Text(o, "Text", string.Empty, Kit.Center, new Vector2(640f, 130f), new Vector2(10f, 0f), 50f, InGameButtonManager.NeutralTextColor);
            text.wrap = true;
            var mark = Kit.Icon(o, "Mark", ShapeKind.Check, new Vector2(1f, 0.5f), new Vector2(72f, 72f), new Vector2(-70f, 0f), Palette.White);
            mark.gameObject.SetActive(false);
            answers[i] = b;
            marks[i] = mark;
        }

        // The hint and its price.
        var hint = Kit.Button(canvas, "HintButton", string.Empty, Bottom, new Vector2(560f, 130f), new Vector2(0f, 190f));
        Kit.Icon(hint.gameObject, "HintIcon", ShapeKind.Hint, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(70f, 0f), Palette.Navy);
        Kit.Text(hint.gameObject, "Text", "Bantuan", Kit.Center, new Vector2(240f, 100f), new Vector2(-30f, 0f), 50f, Palette.Navy);
        var price = Kit.Panel(hint.gameObject, "Price", new Vector2(1f, 0.5f), new Vector2(170f, 84f), new Vector2(-105f, 0f), Palette.Navy, 42f);
        Kit.Icon(price.gameObject, "PriceCoin", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(42f, 0f), Palette.Gold);
        Kit.Text(price.gameObject, "HintPrice", InGameButtonManager.HintPrice.ToString(CultureInfo.InvariantCulture), new Vector2(1f, 0.5f), new Vector2(90f, 70f), new Vector2(-55f, 0f), 44f, Palette.White);
        Kit.Text(canvas, "KeysHint", "1-4: jawab   ·   H: bantuan   ·   Esc: jeda", Bottom, new Vector2(980f, 56f), new Vector2(0f, 70f), 32f, Palette.Muted);

        // Stops clicks on the answers and the hint outside of a song.
        var collider = Kit.Node(canvas, "ImageCollider", Bottom, new Vector2(1080f, 920f), new Vector2(0f, 560f));
        var colliderImage = collider.AddComponent<Image>();
        colliderImage.color = Color.Clear;
        colliderImage.raycastTarget = true;

        // The countdown: it leaves the pause button reachable.
        var countdownContainer = Kit.Fill(canvas, "CountDown");
        var countdownPanel = Kit.Fill(countdownContainer, "CountDownPanel");
        Kit.Panel(countdownPanel, new Color(0.05f, 0.08f, 0.18f, 0.7f), 0f);
        var countdownCard = Kit.Panel(countdownPanel, "CountDownCard", Kit.Center, new Vector2(600f, 600f), new Vector2(0f, 120f), Palette.NavyLight, 300f).gameObject;
        Kit.Text(countdownCard, "Ready", "Siap-siap!", Top, new Vector2(500f, 100f), new Vector2(0f, -120f), 64f);
        var countdownText = Kit.Text(countdownCard, "CountdownText", string.Empty, Kit.Center, new Vector2(400f, 320f), new Vector2(0f, -50f), 280f, Palette.Gold);
        var countdown = countdownContainer.AddComponent<CountDown>();
        countdown.CountDownContainer = countdownContainer;
        countdown.CountDownPanel = countdownPanel;
        countdown.countdownText = countdownText;

        // The short-of-coins alert.
        var alertBackground = Kit.Blocker(canvas, "AlertBackground", new Color(0f, 0f, 0f, 0f));
        alertBackground.gameObject.SetActive(false);
        var alert = Kit.Panel(canvas, "AlertPanel", Kit.Center, new Vector2(900f, 430f), new Vector2(InGameUIManager.AlertOffX, 0f), Palette.White, 48f);
        Kit.Icon(alert.gameObject, "AlertIcon", ShapeKind.Coin, Top, new Vector2(120f, 120f), new Vector2(0f, -100f), Palette.Red);
        Kit.Text(alert.gameObject, "AlertTitle", "Koinmu kurang!", Top, new Vector2(820f, 90f), new Vector2(0f, -220f), 60f, Palette.Red);
        Kit.Text(alert.gameObject, "AlertText", "Bantuan butuh " + InGameButtonManager.HintPrice.ToString(CultureInfo.InvariantCulture) + " koin.", Top, new Vector2(820f, 80f), new Vector2(0f, -320f), 44f, Palette.Navy);

        // The result panel, waiting off screen.
        var result = BuildResult(canvas, manager, audio, out var resultParts);

        // The double-reward offer.
        var offer = BuildOffer(canvas, manager, out var offerParts);

        // The notice of a level that cannot start.
        var notice = Kit.Fill(canvas, "NoSongsNotice");
        Kit.Blocker(notice, "Shade", new Color(0.05f, 0.08f, 0.18f, 0.92f));
        var noticeCard = Kit.Panel(notice, "Card", Kit.Center, new Vector2(900f, 620f), Vector2.Zero, Palette.NavyLight, 48f);
        Kit.Icon(noticeCard.gameObject, "NoticeIcon", ShapeKind.Note, Top, new Vector2(130f, 130f), new Vector2(0f, -110f), Palette.Gold);
        Kit.Text(noticeCard.gameObject, "NoticeTitle", "Belum ada lagu untuk dimainkan.", Top, new Vector2(820f, 90f), new Vector2(0f, -240f), 50f);
        Kit.Text(noticeCard.gameObject, "NoticeText", "Pasang paket lagu dulu, lalu coba lagi.", Top, new Vector2(820f, 80f), new Vector2(0f, -330f), 40f, Palette.Muted);
        var noticeBack = Kit.Button(noticeCard.gameObject, "NoSongsBackButton", "Menu Utama", Bottom, new Vector2(600f, 130f), new Vector2(0f, 110f));
        notice.SetActive(false);

        // The pause menu.
        var pauseMenu = Kit.Fill(canvas, "PauseMenu");
        Kit.Blocker(pauseMenu, "Shade", new Color(0.05f, 0.08f, 0.18f, 0.88f));
        var pauseCard = Kit.Panel(pauseMenu, "Card", Kit.Center, new Vector2(800f, 860f), Vector2.Zero, Palette.NavyLight, 48f);
        Kit.Text(pauseCard.gameObject, "PauseTitle", "Jeda", Top, new Vector2(700f, 120f), new Vector2(0f, -110f), 84f, Palette.Gold);
        var resume = Kit.Button(pauseCard.gameObject, "ResumeButton", "Lanjutkan", Top, new Vector2(620f, 130f), new Vector2(0f, -290f), Palette.Green, Palette.White);
        var pauseRestart = Kit.Button(pauseCard.gameObject, "PauseRestartButton", "Ulangi", Top, new Vector2(620f, 130f), new Vector2(0f, -460f));
        var pauseMenuButton = Kit.Button(pauseCard.gameObject, "PauseMainMenuButton", "Menu Utama", Top, new Vector2(620f, 130f), new Vector2(0f, -630f), Palette.Navy, Palette.White);
        Kit.Text(pauseCard.gameObject, "PauseKeys", "Esc: lanjutkan   ·   Atas/Bawah, Enter: pilih", Bottom, new Vector2(700f, 50f), new Vector2(0f, 50f), 30f, Palette.Muted);
        var pauseFocus = pauseMenu.AddComponent<PauseMenuFocus>();
        pauseFocus.buttons = [resume, pauseRestart, pauseMenuButton];
        pauseFocus.ringColor = Palette.White;
        pauseMenu.SetActive(false);

        // The HUD.
        var ui = new GameObject("UIManager", canvas).AddComponent<InGameUIManager_StoryMode>();
        ui.AlertPanel = alert.gameObject;
        ui.AlertBackground = alertBackground;
        ui.PauseMenu = pauseMenu;
        ui.CurrentCoin = coinLabel;
        ui.AudioManager = audio;
        ui.playerPrefsUtility = prefs;
        ui.CurrentLevel = levelLabel;
        ui.CurrentLevelOnGameOver = resultParts.Level;
        ui.MusicCounter = counter;

        // The answer buttons.
        var buttons = new GameObject("ButtonManager", canvas).AddComponent<InGameButtonManager_StoryMode>();
        buttons.Answers = answers;
        buttons.AnswerMarks = marks;
        buttons.TrueAnswerSprite = Sprite.Rounded(40f);
        buttons.FalseAnswerSprite = Sprite.Rounded(40f);
        buttons.DefaultAnswerSprite = Sprite.Rounded(40f);
        buttons.TrueAnswerColor = Palette.Green;
        buttons.FalseAnswerColor = Palette.Red;
        buttons.DefaultAnswerColor = Palette.White;
        buttons.Hint = hint;
        buttons.audioManager = audio;
        buttons.uIManager = ui;
        buttons.gameManager = manager;
        hint.onClick.AddListener(buttons.HintAction);

        // The win particles, over the result card.
        var victory = new GameObject("VictoryEffect", canvas).AddComponent<VictoryEffect>();
        victory.particleSystems = resultParts.Particles;

        // The controller's companions.
        manager.timer = timer;
        manager.AudioManager = audio;
        manager._HealthManager = hearts.AddComponent<_HealthManager>();
        manager._HealthManager.healthIndicators = indicators;
        manager.ImageCollider = collider;
        manager.VictoryEffect = victory;
        manager.buttonManager = buttons;
        manager.scoreManager = scoreManager;
        manager.gameOverUIManager = result;
        manager.InGameUIManager_StoryMode = ui;
        manager.levelManager = levelManager;
        manager.doubleReward = offer;
        manager.NoSongsNotice = notice;

        // Buttons.
        pause.onClick.AddListener(ui.PauseGame);
        resume.onClick.AddListener(ui.ResumeGame);
        pauseRestart.onClick.AddListener(ui.RestartGame);
        pauseMenuButton.onClick.AddListener(ui.BackToMainMenu);
        noticeBack.onClick.AddListener(ui.BackToMainMenu);

        canvas.AddComponent<PlayKeyBindings>()
            .Bind(Key.One, answers[0]).Bind(Key.Kp1, answers[0])
            .Bind(Key.Two, answers[1]).Bind(Key.Kp2, answers[1])
            .Bind(Key.Three, answers[2]).Bind(Key.Kp3, answers[2])
            .Bind(Key.Four, answers[3]).Bind(Key.Kp4, answers[3])
            .Bind(Key.H, hint)
            .Bind(Key.Escape, resume, offerParts.FailedClose, offerParts.Close, resultParts.MainMenu, noticeBack, pause)
            .Bind(Key.Enter, offerParts.Claim, offerParts.Close, offerParts.FailedClose, resultParts.Next, resultParts.Restart, noticeBack)
            .Bind(Key.KpEnter, offerParts.Claim, offerParts.Close, offerParts.FailedClose, resultParts.Next, resultParts.Restart, noticeBack)
            .Bind(Key.S, resultParts.Share);
    }

    private sealed record ResultParts(Label Level, ParticleBurst[] Particles, Button Next, Button Restart, Button MainMenu, Button Share);

    private sealed record OfferParts(Button Claim, Button Close, Button FailedClose);

    private static GameOverUIManager_StoryMode BuildResult(GameObject canvas, StoryModeManager manager, InGameAudioManager audio, out ResultParts parts)
    {
        var panel = Kit.Node(canvas, "GameOverPanel", Kit.Center, new Vector2(1080f, 1920f), new Vector2(GameOverUIManager.PanelOffX, 0f));
        Kit.Blocker(panel, "Shade", new Color(0.05f, 0.08f, 0.18f, 0.94f));
        var card = Kit.Panel(panel, "ResultCard", Kit.Center, new Vector2(980f, 1760f), Vector2.Zero, Palette.NavyLight, 56f).gameObject;
        var level = Kit.Text(card, "ResultLevel", "Level", Top, new Vector2(800f, 70f), new Vector2(0f, -80f), 46f, Palette.Muted);
        var title = Kit.Text(card, "ResultTitle", string.Empty, Top, new Vector2(880f, 120f), new Vector2(0f, -180f), 88f, Palette.Gold);

        var stars = new GameObject[3];
        var particles = new ParticleBurst[3];
        for (var i = 0; i < 3; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var x = (i - 1) * 230f;
            var y = i == 1 ? -360f : -390f;
            var size = i == 1 ? 200f : 170f;
            Kit.Icon(card, "StarSlot" + n, ShapeKind.Star, Top, new Vector2(size, size), new Vector2(x, y), new Color(1f, 1f, 1f, 0.15f));
            stars[i] = Kit.Icon(card, "Star" + n, ShapeKind.Star, Top, new Vector2(size, size), new Vector2(x, y), Palette.Gold).gameObject;
            var burst = Kit.Node(card, "Burst" + n, Top, new Vector2(10f, 10f), new Vector2(x, y)).AddComponent<ParticleBurst>();
            burst.sprite = Sprite.Of(ShapeKind.Star);
            burst.seed = 100 + i;
            particles[i] = burst;
        }

        var sad = Kit.Node(card, "SadBoy", Top, new Vector2(230f, 230f), new Vector2(0f, -380f));
        var face = sad.AddComponent<Image>();
        face.sprite = Sprite.Circle;
        face.color = Palette.Muted;
        face.raycastTarget = false;
        Kit.FillText(sad, "Face", ":(", 110f, Palette.Navy, 0f);

        Kit.Icon(card, "RewardCoinIcon", ShapeKind.Coin, Top, new Vector2(90f, 90f), new Vector2(-150f, -560f), Palette.Gold);
        var coin = Kit.Text(card, "RewardCoin", "+ 0", Top, new Vector2(300f, 100f), new Vector2(60f, -560f), 72f, Palette.White, TextAnchor.MiddleLeft);
        Kit.Text(card, "SongListTitle", "Lagu di level ini", Top, new Vector2(880f, 60f), new Vector2(0f, -660f), 40f, Palette.Muted);

        var list = Kit.Node(card, "SongList", Top, new Vector2(900f, 640f), new Vector2(0f, -1010f));
        var scroll = list.AddComponent<ScrollView>();
        var content = new GameObject("Content", list);
        content.transform.anchorMin = new Vector2(0f, 1f);
        content.transform.anchorMax = new Vector2(1f, 1f);
        content.transform.pivot = new Vector2(0.5f, 1f);
        content.transform.sizeDelta = new Vector2(0f, ReplayRows * 120f);
        content.transform.anchoredPosition = Vector2.Zero;
        scroll.content = content.transform;
        var rows = new List<ReplayMusic>();
        for (var i = 0; i < ReplayRows; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Kit.Node(content, "Row" + n, Top, new Vector2(880f, 110f), new Vector2(0f, -60f - (i * 120f)));
            var rowImage = Kit.Panel(row, Palette.Navy, 28f, raycast: true);
            var rowButton = row.AddComponent<Button>();
            rowButton.targetGraphic = rowImage;
            Kit.Icon(row, "PlayIcon", ShapeKind.Play, new Vector2(0f, 0.5f), new Vector2(54f, 54f), new Vector2(55f, 0f), Palette.Gold);
            var judul = Kit.Text(row, "Judul", string.Empty, new Vector2(0f, 0.5f), new Vector2(620f, 56f), new Vector2(420f, 20f), 40f, Palette.White, TextAnchor.MiddleLeft);
            var penyanyi = Kit.Text(row, "Penyanyi", string.Empty, new Vector2(0f, 0.5f), new Vector2(620f, 44f), new Vector2(420f, -28f), 32f, Palette.Muted, TextAnchor.MiddleLeft);
            penyanyi.bold = false;
            var mark = Kit.Icon(row, "Mark", ShapeKind.Check, new Vector2(1f, 0.5f), new Vector2(60f, 60f), new Vector2(-55f, 0f), Palette.Green);
            mark.gameObject.SetActive(false);
            var replay = row.AddComponent<ReplayMusic>();
            replay.Judul = judul;
            replay.Penyanyi = penyanyi;
            replay.ResultMark = mark;
            replay.InGameAudioManager = audio;
            rowButton.onClick.AddListener(replay.PlayMusic);
            rows.Add(replay);
        }

        var next = Kit.Button(card, "NextLevelButton", "Level Berikutnya", Bottom, new Vector2(760f, 130f), new Vector2(0f, 320f), Palette.Green, Palette.White);
        var restart = Kit.Button(card, "RestartButton", "Ulangi", Bottom, new Vector2(760f, 130f), new Vector2(0f, 320f));
        var menu = Kit.Button(card, "MainMenuButton", "Menu Utama", Bottom, new Vector2(370f, 120f), new Vector2(-195f, 160f), Palette.Navy, Palette.White, 44f);
        var share = Kit.Button(card, "ShareButton", "Bagikan", Bottom, new Vector2(370f, 120f), new Vector2(195f, 160f), Palette.Navy, Palette.White, 44f);
        Kit.Text(card, "ResultKeys", ResultKeysText, Bottom, new Vector2(900f, 50f), new Vector2(0f, 50f), 30f, Palette.Muted);
        next.gameObject.SetActive(false);
        restart.gameObject.SetActive(false);
        share.gameObject.SetActive(GameOverUIManager.ShareHandler != null);

        var ui = panel.AddComponent<GameOverUIManager_StoryMode>();
        ui.GameOverPanel = panel.transform;
        ui.NextLevelBtn = next.gameObject;
        ui.RestartBtn = restart.gameObject;
        ui.Stars = stars;
        ui.ReplayMusics = rows;
        ui.RewardedCoin = coin;
        ui.gameManager = manager;
        ui.GameOverTitle = title;
        ui.SadBoy = sad;
        next.onClick.AddListener(ui.NextLevel);
        restart.onClick.AddListener(ui.RestartLevel);
        menu.onClick.AddListener(ui.GotoMainMenu);
        share.onClick.AddListener(ui.ClickShare);
        var listKeys = panel.AddComponent<ResultSongKeys>();
        listKeys.ui = ui;
        listKeys.list = scroll;
        listKeys.panelProbe = menu;
        parts = new ResultParts(level, particles, next, restart, menu, share);
        return ui;
    }

    private static DoubleReward BuildOffer(GameObject canvas, StoryModeManager manager, out OfferParts parts)
    {
        var root = Kit.Fill(canvas, "DoubleReward");
        var content = Kit.Fill(root, "Content");
        Kit.Blocker(content, "Shade", new Color(0f, 0f, 0f, 0.6f));
        var card = Kit.Panel(content, "OfferCard", Kit.Center, new Vector2(900f, 900f), Vector2.Zero, Palette.White, 56f).gameObject;
        Kit.Icon(card, "GiftIcon", ShapeKind.Gift, Top, new Vector2(150f, 150f), new Vector2(0f, -120f), Palette.Gold);
        Kit.Text(card, "OfferTitle", "Gandakan koinmu!", Top, new Vector2(820f, 100f), new Vector2(0f, -260f), 64f, Palette.Navy);
        Kit.Text(card, "OfferText", "Tonton iklan sampai habis", Top, new Vector2(820f, 70f), new Vector2(0f, -345f), 40f, Palette.Muted);
        var oldCoin = Kit.Text(card, "OldCoin", "+ 0", Top, new Vector2(280f, 100f), new Vector2(-230f, -470f), 60f, Palette.Muted);
        Kit.Icon(card, "Arrow", ShapeKind.Arrow, Top, new Vector2(90f, 70f), new Vector2(0f, -470f), Palette.Navy);
        var newCoin = Kit.Text(card, "NewCoin", "+ 0", Top, new Vector2(300f, 110f), new Vector2(230f, -470f), 72f, Palette.GreenDark);
        var claim = Kit.Button(card, "ClaimButton", "Tonton Iklan", Bottom, new Vector2(640f, 130f), new Vector2(0f, 250f), Palette.Green, Palette.White);
        var close = Kit.Button(card, "CloseOfferButton", "Nanti Saja", Bottom, new Vector2(640f, 110f), new Vector2(0f, 100f), Palette.Navy, Palette.White, 44f);
        content.SetActive(false);

        var failed = Kit.Fill(root, "Failed");
        Kit.Blocker(failed, "Shade", new Color(0f, 0f, 0f, 0.6f));
        var failedCard = Kit.Panel(failed, "FailedCard", Kit.Center, new Vector2(860f, 480f), Vector2.Zero, Palette.White, 48f).gameObject;
        Kit.Text(failedCard, "FailedText", "Iklan gagal dimuat.", Top, new Vector2(780f, 100f), new Vector2(0f, -130f), 52f, Palette.Red);
        var failedClose = Kit.Button(failedCard, "FailedCloseButton", "Tutup", Bottom, new Vector2(500f, 120f), new Vector2(0f, 100f));
        failedClose.onClick.AddListener(() => failed.SetActive(false));
        failed.SetActive(false);

        var offer = root.AddComponent<DoubleReward>();
        offer.OldCoin = oldCoin;
        offer.NewCoin = newCoin;
        offer.storyGameManager = manager;
        offer.Content = content;
        offer.Failed = failed;
        offer.ClaimButton = claim;
        claim.onClick.AddListener(offer.PlayAds);
        close.onClick.AddListener(offer.Hide);
        parts = new OfferParts(claim, close, failedClose);
        return offer;
    }
}
