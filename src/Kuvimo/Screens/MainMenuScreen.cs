using System.Globalization;
using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Progress;
using Kuvimo.Settings;

namespace Kuvimo.Screens;

/// <summary>"MainMenu_": the hub. Three pages on a sliding strip (story with five seasons,
/// one card per genre, and two-player, links and settings), the level grid that the background
/// sheet carries up into view, the wallet with its coin flight, the daily bonus, the update
/// compensation, the purchase dialog and the alert dialog.</summary>
public static class MainMenuScreen
{
    /// <summary>The strip's targets are ±617 apart; its viewport is scaled so one step is one page.</summary>
    public const float StripScale = 1080f / 617f;

    /// <summary>The background sheet's scale: its 630-unit rise (1764 on the canvas) lifts the
    /// grid into view right under the level header.</summary>
    public const float SheetScale = 2.8f;

    private const float HeaderHeight = 200f;
    private const float TabBarHeight = 130f;
    private const float PagesTop = 1920f - HeaderHeight - TabBarHeight;
    private const float PagesBottom = 190f;
    private const float LevelHeaderHeight = 250f;
    private const float GridHeight = 1920f - LevelHeaderHeight;

    // Canvas y of the backdrop's lower edge while the grid is closed: one rise below the grid's
    // open top, and low enough that the begin step's lift of 24 sheet units still covers the canvas.
    private const float BackdropBottom = GridHeight - (630f * SheetScale);
    private const float BackdropTop = 1990f;

    private const float DailyShadeBelow = 700f;

    private static readonly Color Card = Palette.NavyLight;
    private static readonly Color CardDark = Color.Hex("#1E3566");
    private static readonly Color StarSlot = Color.Hex("#3A5594");
    private static readonly Color Caption = Color.Hex("#B4C2E6");

    public static void Build(GameObject canvas)
    {
        var ppu = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();
        new GameObject("StaticVariables", canvas).AddComponent<StaticVariables>();

        var ui = new GameObject("UIManager", canvas).AddComponent<UIManager>();
        var levelSelect = BuildSheet(canvas, ui, ppu);
        var menuHolder = Kit.Fill(canvas, "MenuHolder");
        ui.menuHolder = menuHolder;
        var pages = BuildPages(menuHolder, ui);
        var seasons = BuildStoryPage(ui, ppu);
        var cards = BuildCategoryPage(ui);
        var (arcadeButtons, settings) = BuildArcadePage(ui);
        BuildBanner(menuHolder);
        var gridBack = BuildHeaders(canvas, ui);
        var wallet = BuildWallet(canvas, ppu);
        var compensationAnchor = Kit.Node(canvas, "CompensationAnchor", Kit.Center, new Vector2(10f, 10f), new Vector2(0f, 80f));
        // The daily bonus lies over the compensation panel: it claims itself, and once closed the
        // compensation waits beneath it for the player's claim.
        var compensation = BuildCompensation(canvas, compensationAnchor);
        var daily = BuildDailyBonus(canvas, ppu, out var dailyClose);
        var (purchase, purchaseCancel) = BuildPurchaseDialog(canvas, wallet);
        var (alert, alertOk) = BuildAlert(canvas, ui);
        var coins = BuildCoinFlight(canvas, wallet);
        compensation.AnimateCollectCoin = coins;

        var keys = new GameObject("MenuKeyboard", canvas).AddComponent<MenuKeyboard>();
        keys.ui = ui;
        keys.alert = alert;
        keys.alertOk = alertOk;
        keys.purchase = purchase;
        keys.purchaseCancel = purchaseCancel;
        keys.daily = daily;
        keys.dailyClose = dailyClose;
        keys.compensation = compensation;
        keys.settings = settings;
        keys.storyButtons = seasons;
        keys.cards = cards;
        keys.arcadeButtons = arcadeButtons;
        keys.cells = levelSelect.levelSelectItems;
        keys.gridBack = gridBack;
        _ = pages;
    }

    // The background sheet: a backdrop that covers the canvas while the grid waits below it;
    // opening the grid lifts the sheet by 630 of its units (1575 on the canvas).
    private static LevelSelectManager BuildSheet(GameObject canvas, UIManager ui, PlayerPrefsUtility ppu)
    {
        var space = Kit.Node(canvas, "SheetSpace", Kit.Center, new Vector2(1080f, 1920f) / SheetScale, Vector2.Zero);
        space.transform.localScale = new Vector2(SheetScale, SheetScale);
        var sheet = Kit.Node(space, "BackgroundPanel", Kit.Center, new Vector2(1080f, 1920f) / SheetScale, Vector2.Zero);
        ui.backgroundPanel = sheet.transform;
        var canvasH = 1920f / SheetScale;
        var backdropCentre = ((BackdropBottom + BackdropTop) / 2f) - 960f;
        var backdrop = Kit.Node(sheet, "Backdrop", Kit.Center, new Vector2(1080f, BackdropTop - BackdropBottom) / SheetScale, new Vector2(0f, backdropCentre / SheetScale));
        Kit.Panel(backdrop, Palette.Navy, 0f);
        var glow = Kit.Node(backdrop, "Glow", new Vector2(0.5f, 1f), new Vector2(700f, 700f) / SheetScale, new Vector2(0f, -120f / SheetScale));
        Kit.Panel(glow, Color.Hex("#1D3366"), 350f / SheetScale);

        // The panel hangs under the backdrop: its top meets the backdrop's bottom edge.
        var backdropBottom = (BackdropBottom - 960f) / SheetScale;
        var panelH = GridHeight / SheetScale;
        var panel = Kit.Node(sheet, "LevelSelectPanel", Kit.Center, new Vector2(1080f / SheetScale, panelH), new Vector2(0f, -13.8f));
        panel.transform.pivot = new Vector2(0.5f, 1f);
        panel.transform.anchoredPosition = new Vector2(0f, -13.8f);
        ui.levelSelectPanel = panel.transform;
        var baseY = backdropBottom;
        panel.transform.anchorMin = panel.transform.anchorMax = new Vector2(0.5f, 0.5f + (baseY / canvasH));
        Kit.Panel(panel, Palette.DeepNavy, 0f);

        var root = Kit.Node(panel, "GridRoot", Kit.Center, new Vector2(1080f, GridHeight), Vector2.Zero);
        root.transform.localScale = new Vector2(1f / SheetScale, 1f / SheetScale);

        var scrollObject = Kit.Fill(root, "LevelScroll", 30f, 20f, 30f, 20f);
        var scroll = scrollObject.AddComponent<ScrollView>();
        scrollObject.AddComponent<Image>().color = Color.Clear;
        var container = new GameObject("LevelSelectContainer", scrollObject);
        container.transform.anchorMin = new Vector2(0f, 1f);
        container.transform.anchorMax = new Vector2(1f, 1f);
        container.transform.pivot = new Vector2(0.5f, 1f);
        container.transform.sizeDelta = new Vector2(0f, 1330f);
        container.transform.anchoredPosition = new Vector2(0f, -8.441978f);
        scroll.content = container.transform;
        ui.levelSelectContainer = container.transform;

        var manager = panel.AddComponent<LevelSelectManager>();
        manager.playerPrefsUtility = ppu;
        ui.levelSelectManager = manager;
        const float cell = 232f;
        const float gap = 24f;
        var left = -((4 * cell) + (3 * gap)) / 2f;
        for (var i = 0; i < 20; i++)
        {
            var col = i % 4;
            var row = i / 4;
            var offset = new Vector2(left + (cell / 2f) + (col * (cell + gap)), -40f - (cell / 2f) - (row * (cell + gap + 10f)));
            manager.levelSelectItems.Add(BuildCell(container, i, offset, cell));
        }

        var top = Kit.IconButton(root, "GoToTopButton", ShapeKind.Arrow, new Vector2(1f, 0f), 120f, new Vector2(-100f, 100f));
        top.gameObject.GetChild(0).transform.localRotation = 90f;
        top.onClick.AddListener(ui.LevelSelectGoToTop);
        ui.GoToTopButton = top.transform;
        return manager;
    }

    private static LevelSelectItem BuildCell(GameObject container, int index, Vector2 offset, float size)
    {
        var o = Kit.Node(container, "Level_" + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(size, size), offset);
        var item = o.AddComponent<LevelSelectItem>();
        var face = Kit.Fill(o, "Face");
        var button = Kit.MakeButton(face, string.Empty, Palette.Gold, Palette.Navy, 40f, 40f);
        item.LevelText_min = Kit.Text(face, "Number", "1", new Vector2(0.5f, 0.5f), new Vector2(size - 30f, 110f), new Vector2(0f, 28f), 88f, Palette.Navy);
        item.LevelText = Kit.Text(face, "Caption", "LEVEL 1", new Vector2(0.5f, 0f), new Vector2(size - 30f, 40f), new Vector2(0f, 82f), 28f, Palette.Navy);

        var stars = Kit.Node(face, "Stars", new Vector2(0.5f, 0f), new Vector2(size - 30f, 56f), new Vector2(0f, 38f));
        var star = stars.AddComponent<LevelSelectStar>();
        GameObject Star(string name, float x) => Kit.Icon(stars, name, ShapeKind.Star, Kit.Center, new Vector2(50f, 50f), new Vector2(x, 0f), Palette.Navy).gameObject;
        star.star1 = Star("Star1", -58f);
        star.star2 = Star("Star2", 0f);
        star.star3 = Star("Star3", 58f);
        item.LevelStar = star;

        // The lock lies over the button as a sibling, so it swallows presses meant for it.
        var locked = Kit.Fill(o, "Locked");
        Kit.Panel(locked, CardDark, 40f, raycast: true);
        Kit.Icon(locked, "LockIcon", ShapeKind.Lock, new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(0f, -40f), Palette.Muted);
        item.LevelText_locked = Kit.Text(locked, "Number", "1", new Vector2(0.5f, 0.5f), new Vector2(size - 30f, 90f), new Vector2(0f, 50f), 70f, Palette.Muted);
        locked.SetActive(false);
        item.Locked = locked;
        locked.AddComponent<LockedCellPress>().item = item;

        button.onClick.AddListener(item.GoToLevel);
        return item;
    }

    // The three pages sit on a strip inside a viewport mirrored on x, and each page mirrors
    // back: so the strip's targets (story −617, categories 0, arcade +617) show the pages
    // story, categories, arcade from left to right, in the order of their tabs.
    private static GameObject BuildPages(GameObject holder, UIManager ui)
    {
        var area = Kit.Node(holder, "PagesArea", new Vector2(0.5f, 0f), new Vector2(1080f, PagesTop - PagesBottom), new Vector2(0f, PagesBottom));
        area.transform.pivot = new Vector2(0.5f, 0f);
        area.transform.anchoredPosition = new Vector2(0f, PagesBottom);
        area.AddComponent<RectMask>();
        var h = PagesTop - PagesBottom;
        var viewport = Kit.Node(area, "MenuViewport", Kit.Center, new Vector2(1080f, h) / StripScale, Vector2.Zero);
        viewport.transform.localScale = new Vector2(-StripScale, StripScale);
        var strip = Kit.Node(viewport, "MenuPanel", Kit.Center, new Vector2(1080f, h) / StripScale, new Vector2(-617f, -9f));
        ui.menuPanel = strip.transform;

        RectTransform Page(string name, float x)
        {
            var page = Kit.Node(strip, name, Kit.Center, new Vector2(1080f, h), new Vector2(x, 0f));
            page.transform.localScale = new Vector2(-1f / StripScale, 1f / StripScale);
            return page.transform;
        }

        ui.storyMenu = Page("StoryMenu", 617f);
        ui.categoryMenu = Page("CategoryMenu", 0f);
        ui.arcadeMenu = Page("ArcadeMenu", -617f);
        return area;
    }

    private static List<Button> BuildStoryPage(UIManager ui, PlayerPrefsUtility ppu)
    {
        var page = ui.storyMenu.gameObject;
        var buttons = new List<Button>();
        const float height = 238f;
        const float gap = 22f;
        for (var s = 1; s <= 5; s++)
        {
            var y = -((s - 1) * (height + gap)) - (height / 2f) - 10f;
            var o = Kit.Node(page, "Season" + s.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(1000f, height), new Vector2(0f, y));
            var button = Kit.MakeButton(o, string.Empty, Card, Palette.White, 40f, 44f);
            button.targetGraphic = null;
            var badge = Kit.Node(o, "Badge", new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(120f, 0f));
            Kit.Panel(badge, Palette.Gold, 85f);
            Kit.Text(badge, "Number", s.ToString(CultureInfo.InvariantCulture), Kit.Center, new Vector2(150f, 130f), Vector2.Zero, 96f, Palette.Navy);
            Kit.Text(o, "Title", "Season " + s.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(460f, 80f), new Vector2(470f, 50f), 60f, Palette.White, TextAnchor.MiddleLeft);
            var done = Kit.Text(o, "CompleteLevel", "Selesai 0 dari 20 Level", new Vector2(0f, 0.5f), new Vector2(460f, 56f), new Vector2(470f, -12f), 36f, Caption, TextAnchor.MiddleLeft);
            done.bold = false;
            var panel = o.AddComponent<SeasonPanel>();
            panel.season = s;
            panel.playerPrefsUtility = ppu;
            panel.completeLevel = done;
            for (var i = 0; i < 5; i++)
            {
                var pos = new Vector2(270f + (i * 62f), -72f);
                Kit.Icon(o, "StarSlot" + i, ShapeKind.Star, new Vector2(0f, 0.5f), new Vector2(54f, 54f), pos, StarSlot);
                var star = Kit.Icon(o, "Star" + i, ShapeKind.Star, new Vector2(0f, 0.5f), new Vector2(54f, 54f), pos, Palette.Yellow).gameObject;
                star.SetActive(false);
                panel.stars.Add(star);
            }

            Kit.Icon(o, "Chevron", ShapeKind.Play, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-80f, 0f), Palette.Gold);
            var season = s;
            button.onClick.AddListener(() => ui.LevelSelectShow(season));
            buttons.Add(button);
        }

        return buttons;
    }

    private static List<CategoryPanel> BuildCategoryPage(UIManager ui)
    {
        var page = ui.categoryMenu.gameObject;
        var cards = new List<CategoryPanel>();
        var genres = Enum.GetValues<GenreEnum>();
        const float height = 176f;
        const float gap = 14f;
        for (var i = 0; i < genres.Length; i++)
        {
            var genre = genres[i];
            var y = -(i * (height + gap)) - (height / 2f) - 6f;
            var o = Kit.Panel(page, "Card_" + genre, new Vector2(0.5f, 1f), new Vector2(1000f, height), new Vector2(0f, y), Card, 40f).gameObject;
            Kit.Icon(o, "Icon", ShapeKind.Note, new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(80f, 0f), Palette.Gold);
            Kit.Text(o, "Title", GenreEnumHelper.GetDescription(genre), new Vector2(0f, 0.5f), new Vector2(400f, 70f), new Vector2(345f, 30f), 52f, Palette.White, TextAnchor.MiddleLeft);
            var score = Kit.Text(o, "HighScore", "Skor Tertinggi: 0", new Vector2(0f, 0.5f), new Vector2(400f, 50f), new Vector2(345f, -34f), 32f, Caption, TextAnchor.MiddleLeft);
            score.bold = false;

            var card = o.AddComponent<CategoryPanel>();
            card.genre = genre;
            card.price = GameSettings.Current.GenrePrice(GenreEnumHelper.GetName(genre) ?? string.Empty);
            card.IsNeedDownload = genre is not (GenreEnum.SemuaGenre or GenreEnum.LaguTerbaru);
            card.HighScore = score;
            var play = Kit.Button(o, "PlayButton", "Main", new Vector2(1f, 0.5f), new Vector2(190f, 104f), Vector2.Zero, Palette.Gold, Palette.Navy, 46f);
            var update = Kit.Button(o, "UpdateButton", "Update", new Vector2(1f, 0.5f), new Vector2(190f, 104f), Vector2.Zero, Palette.Green, Palette.White, 42f);
            var buy = Kit.Button(o, "BuyButton", string.Empty, new Vector2(1f, 0.5f), new Vector2(250f, 104f), Vector2.Zero, Palette.Yellow, Palette.Navy);
            var row = o.AddComponent<RowLayout>();
            row.rightMargin = 25f;
            row.items = [play.transform, update.transform, buy.transform];
            Kit.Icon(buy.gameObject, "Coin", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(52f, 0f), Color.Hex("#D9931A"));
            Kit.Text(buy.gameObject, "Price", card.price.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(150f, 70f), new Vector2(155f, 0f), 46f, Palette.Navy);
            card.PlayButton = play.gameObject;
            card.UpdateButton = update.gameObject;
            card.BuyButton = buy.gameObject;
            play.onClick.AddListener(card.PlayGame);
            update.onClick.AddListener(card.UpdateNewSong);
            buy.onClick.AddListener(card.BuyCategory);

            card.progressDownload = Kit.Bar(o, "ProgressDownload", new Vector2(1f, 0.5f), new Vector2(420f, 44f), new Vector2(-240f, 0f), Palette.Green, CardDark);
            card.progressDownload.minValue = 0f;
            card.progressDownload.maxValue = 100f;
            card.progressDownload.gameObject.SetActive(false);
            play.gameObject.SetActive(false);
            update.gameObject.SetActive(false);
            buy.gameObject.SetActive(false);
            cards.Add(card);
        }

        return cards;
    }

    private static (List<Button> buttons, MenuSettings settings) BuildArcadePage(UIManager ui)
    {
        var page = ui.arcadeMenu.gameObject;
        var buttons = new List<Button>();

        var duo = Kit.Node(page, "MultiplayerButton", new Vector2(0.5f, 1f), new Vector2(1000f, 300f), new Vector2(0f, -160f));
        var duoButton = Kit.MakeButton(duo, string.Empty, Palette.Gold, Palette.Navy);
        Kit.Icon(duo, "Icon", ShapeKind.Trophy, new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(140f, 0f), Palette.Navy);
        Kit.Text(duo, "Title", "Main Berdua", new Vector2(0f, 0.5f), new Vector2(640f, 100f), new Vector2(580f, 40f), 76f, Palette.Navy, TextAnchor.MiddleLeft);
        Kit.Text(duo, "Caption", "Adu cepat menebak lagu dengan temanmu", new Vector2(0f, 0.5f), new Vector2(640f, 60f), new Vector2(580f, -50f), 36f, Palette.Navy, TextAnchor.MiddleLeft).bold = false;
        duoButton.onClick.AddListener(() => ui.GoToScene(ScreenNames.Multiplayer));
        buttons.Add(duoButton);

        Button Link(string name, string text, float x, float y, Action action)
        {
            var b = Kit.Button(page, name, text, new Vector2(0.5f, 1f), new Vector2(490f, 120f), new Vector2(x, y), Card, Palette.White, 44f);
            b.onClick.AddListener(action);
            buttons.Add(b);
            return b;
        }

        Link("RateButton", "Beri Rating", -255f, -400f, ui.RateUS);
        Link("DonateButton", "Dukung Kami", 255f, -400f, ui.Trakteer);
        Link("AttributionButton", "Atribusi Aset", -255f, -540f, ui.AssetAttribute);
        Link("AboutButton", "Tentang Kuvimo", 255f, -540f, () => ui.ShowAlert((int)AlertEnum.Success));

        var box = Kit.Panel(page, "SettingsPanel", new Vector2(0.5f, 1f), new Vector2(1000f, 520f), new Vector2(0f, -910f), CardDark, 44f).gameObject;
        Kit.Text(box, "Title", "Pengaturan", new Vector2(0.5f, 1f), new Vector2(900f, 80f), new Vector2(0f, -60f), 52f, Palette.Gold);
        Kit.Text(box, "VolumeLabel", "Volume", new Vector2(0f, 1f), new Vector2(200f, 70f), new Vector2(140f, -170f), 40f, Palette.White, TextAnchor.MiddleLeft);
        var down = Kit.Button(box, "VolumeDown", "-", new Vector2(0f, 1f), new Vector2(90f, 90f), new Vector2(300f, -170f), Card, Palette.White, 56f, 45f);
        var slider = Kit.Bar(box, "VolumeSlider", new Vector2(0f, 1f), new Vector2(380f, 44f), new Vector2(550f, -170f), Palette.Gold, Card);
        var up = Kit.Button(box, "VolumeUp", "+", new Vector2(0f, 1f), new Vector2(90f, 90f), new Vector2(800f, -170f), Card, Palette.White, 56f, 45f);
        var percent = Kit.Text(box, "VolumePercent", "100%", new Vector2(0f, 1f), new Vector2(120f, 60f), new Vector2(915f, -170f), 36f, Palette.White);
        var mute = Kit.Button(box, "MuteButton", "Suara: Nyala", new Vector2(0.5f, 1f), new Vector2(440f, 110f), new Vector2(-240f, -320f), Card, Palette.White, 40f);
        var full = Kit.Button(box, "FullscreenButton", "Layar Penuh: Tidak", new Vector2(0.5f, 1f), new Vector2(440f, 110f), new Vector2(240f, -320f), Card, Palette.White, 40f);
        Kit.Text(box, "KeysHint", "Tombol: - dan = volume, M suara, F11 layar penuh", new Vector2(0.5f, 0f), new Vector2(900f, 50f), new Vector2(0f, 50f), 30f, Palette.Muted).bold = false;
        var settings = box.AddComponent<MenuSettings>();
        settings.volumeSlider = slider;
        settings.volumeText = percent;
        settings.muteText = mute.gameObject.FindChild("Text")!.GetComponent<Label>()!;
        settings.fullscreenText = full.gameObject.FindChild("Text")!.GetComponent<Label>()!;
        down.onClick.AddListener(settings.VolumeDown);
        up.onClick.AddListener(settings.VolumeUp);
        mute.onClick.AddListener(settings.ToggleMute);
        full.onClick.AddListener(settings.ToggleFullscreen);
        buttons.AddRange([down, up, mute, full]);

        if (GameSettings.Current.DeveloperMode)
        {
            Link("DeveloperButton", "Developer", 0f, -1260f, () => ui.GoToScene(ScreenNames.Developer));
        }

        return (buttons, settings);
    }

    private static void BuildBanner(GameObject holder)
    {
        var banner = Kit.Node(holder, "Banner", new Vector2(0.5f, 0f), new Vector2(1000f, 150f), new Vector2(0f, 95f));
        var button = Kit.MakeButton(banner, string.Empty, CardDark, Palette.White, 40f, 40f);
        button.targetGraphic = null;
        Kit.Icon(banner, "Icon", ShapeKind.Gift, new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(80f, 0f), Palette.Gold);
        var title = Kit.Text(banner, "Judul", "Tidak terhubung internet", new Vector2(0f, 0.5f), new Vector2(800f, 60f), new Vector2(560f, 28f), 42f, Palette.Gold, TextAnchor.MiddleLeft);
        var sub = Kit.Text(banner, "SubJudul", "Aktifkan internet untuk mendapatkan info terbaru", new Vector2(0f, 0.5f), new Vector2(800f, 50f), new Vector2(560f, -30f), 32f, Palette.White, TextAnchor.MiddleLeft);
        sub.bold = false;
        var feed = banner.AddComponent<Content.GiveAwayBanner>();
        feed.judul = title;
        feed.subJudul = sub;
        button.onClick.AddListener(feed.ShowPage);
    }

    private static Button BuildHeaders(GameObject canvas, UIManager ui)
    {
        var main = Kit.Node(canvas, "MainHeader", new Vector2(0.5f, 1f), new Vector2(1080f, HeaderHeight), Vector2.Zero);
        main.transform.pivot = new Vector2(0.5f, 1f);
        main.transform.anchoredPosition = Vector2.Zero;
        ui.MainHeader = main.transform;
        Kit.Icon(main, "Logo", ShapeKind.Note, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(90f, 0f), Palette.Gold);
        Kit.Text(main, "Title", "KUVIMO", new Vector2(0f, 0.5f), new Vector2(420f, 90f), new Vector2(370f, 18f), 80f, Palette.Gold, TextAnchor.MiddleLeft);
        Kit.Text(main, "Subtitle", "Tebak Lagu Indonesia", new Vector2(0f, 0.5f), new Vector2(420f, 50f), new Vector2(370f, -44f), 34f, Palette.White, TextAnchor.MiddleLeft).bold = false;

        var primary = Kit.Node(canvas, "HeaderPrimary", new Vector2(0.5f, 1f), new Vector2(1080f, HeaderHeight + TabBarHeight), Vector2.Zero);
        primary.transform.pivot = new Vector2(0.5f, 1f);
        primary.transform.anchoredPosition = Vector2.Zero;
        ui.headerPrimary = primary.transform;
        var bar = Kit.Node(primary, "TabBar", new Vector2(0.5f, 0f), new Vector2(1040f, TabBarHeight - 20f), new Vector2(0f, (TabBarHeight / 2f) - 4f));

        // The marker plate shifts a little towards the selected tab (mirrored like the pages).
        var markerSpace = Kit.Node(bar, "MarkerSpace", Kit.Center, new Vector2(1040f, TabBarHeight - 20f) / StripScale, Vector2.Zero);
        markerSpace.transform.localScale = new Vector2(-StripScale, StripScale);
        var menuRect = Kit.Node(markerSpace, "MenuRect", Kit.Center, new Vector2(1040f, TabBarHeight - 20f) / StripScale, new Vector2(7f, 0f));
        ui.menuRect = menuRect.transform;
        var plate = Kit.Node(menuRect, "Plate", Kit.Center, new Vector2(1040f, TabBarHeight - 20f), Vector2.Zero);
        plate.transform.localScale = new Vector2(-1f / StripScale, 1f / StripScale);
        Kit.Panel(plate, CardDark, 50f);

        Label Tab(string name, string text, float x, Action select)
        {
            var b = Kit.Button(bar, name, string.Empty, Kit.Center, new Vector2(330f, 96f), new Vector2(x, 0f), Card, Palette.White, 40f, 44f);
            var label = Kit.Text(b.gameObject, "Label", text, Kit.Center, new Vector2(300f, 80f), Vector2.Zero, 42f, Palette.White);
            label.gameObject.AddComponent<Outline>().effectColor = Palette.Ink;
            b.onClick.AddListener(select);
            return label;
        }

        ui.storyBtn = Tab("StoryTab", "STORY", -345f, ui.StoryMode);
        ui.categoryBtn = Tab("CategoryTab", "KATEGORI", 0f, ui.Categories);
        ui.arcadeBtn = Tab("ArcadeTab", "2 PEMAIN", 345f, ui.Arcade);

        var level = Kit.Node(canvas, "HeaderLevel", new Vector2(0.5f, 1f), new Vector2(1080f, LevelHeaderHeight), Vector2.Zero);
        level.transform.pivot = new Vector2(0.5f, 1f);
        level.transform.anchoredPosition = new Vector2(0f, 650.9f);
        ui.headerLevel = level.transform;
        Kit.Panel(level, Palette.NavyLight, 0f);
        var back = Kit.IconButton(level, "BackButton", ShapeKind.Arrow, new Vector2(0f, 0.5f), 120f, new Vector2(100f, 0f));
        back.gameObject.GetChild(0).transform.localRotation = 180f;
        back.onClick.AddListener(() => ui.LevelSelectShow(0));
        var title = Kit.Text(level, "CurrentSeasonText", "Season 1", Kit.Center, new Vector2(520f, 110f), new Vector2(-40f, 18f), 76f, Palette.Gold);
        ui.levelSelectManager.currentSeasonText = title;
        Kit.Text(level, "Hint", "Pilih level  ·  Esc kembali", Kit.Center, new Vector2(520f, 50f), new Vector2(-40f, -56f), 32f, Palette.Muted).bold = false;
        return back;
    }

    private static UICoinManager BuildWallet(GameObject canvas, PlayerPrefsUtility ppu)
    {
        var o = Kit.Panel(canvas, "UICoinManager", new Vector2(1f, 1f), new Vector2(300f, 100f), new Vector2(-180f, -100f), Palette.DeepNavy, 50f).gameObject;
        Kit.Icon(o, "CoinIcon", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(56f, 0f), Palette.Gold);
        var label = Kit.Text(o, "CoinText", "0", new Vector2(0f, 0.5f), new Vector2(190f, 70f), new Vector2(190f, 0f), 50f, Palette.White);
        var wallet = o.AddComponent<UICoinManager>();
        wallet.CurrentCoinText = [label];
        wallet.playerPrefsUtility = ppu;
        return wallet;
    }

    private static AnimateCollectCoin BuildCoinFlight(GameObject canvas, UICoinManager wallet)
    {
        var o = Kit.Fill(canvas, "CoinManager");
        var template = Kit.Icon(o, "CoinTemplate", ShapeKind.Coin, Kit.Center, new Vector2(70f, 70f), Vector2.Zero, Palette.Gold).gameObject;
        template.AddComponent<Shadow>();
        template.SetActive(false);
        var flight = o.AddComponent<AnimateCollectCoin>();
        flight.coinPrefab = template;
        flight.targetAnimation = wallet.gameObject.FindChild("CoinIcon")!;
        flight.maxCoins = 20;
        return flight;
    }

    private static DailyBonus BuildDailyBonus(GameObject canvas, PlayerPrefsUtility ppu, out Button close)
    {
        var settings = GameSettings.Current;
        var tiles = settings.DailyBonusTiles;
        var panel = Kit.Fill(canvas, "DailyBonusPanel");
        panel.transform.anchoredPosition = new Vector2(0f, -5000f);

        // The slide's overshoot lifts the panel up to a tenth of its way past its place: the shade
        // reaches that far below it, so the menu's lower edge and banner stay shaded. It leaves the
        // header (nothing to press there) in plain view, so the day's coins land in a lit wallet.
        Kit.Blocker(panel, "Shade", new Color(0f, 0f, 0f, 0.7f)).transform.Stretch(0f, -DailyShadeBelow, 0f, HeaderHeight);
        var box = Kit.Panel(panel, "Box", Kit.Center, new Vector2(980f, 1060f), Vector2.Zero, Palette.Navy, 56f).gameObject;
        box.AddComponent<Outline>().effectColor = Palette.Gold;
        Kit.Icon(box, "Gift", ShapeKind.Gift, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -120f), Palette.Gold);
        Kit.Text(box, "Title", "Bonus Harian", new Vector2(0.5f, 1f), new Vector2(900f, 100f), new Vector2(0f, -250f), 72f, Palette.Gold);
        Kit.Text(box, "Caption", "Main setiap hari untuk hadiah yang lebih besar!", new Vector2(0.5f, 1f), new Vector2(900f, 60f), new Vector2(0f, -325f), 36f, Palette.White).bold = false;

        var game = new GameObject("GameManager", canvas);
        var daily = game.AddComponent<DailyBonus>();
        daily.playerPrefsUtility = ppu;
        daily.dailyBonusPanel = panel.transform;
        daily.ease = Ease.OutBack;

        // A day number with no tile could never be claimed: the track is as long as its tiles.
        daily.maximumDay = Math.Clamp(settings.MaximumDay, 2, Math.Max(2, tiles.Count + 1));

        var claimed = Sprite.Of(ShapeKind.Coin);
        const float w = 200f;
        const float h = 240f;
        for (var i = 0; i < tiles.Count; i++)
        {
            var row = i / 4;
            var inRow = Math.Min(4, tiles.Count - (row * 4));
            var col = i % 4;
            var x = ((col - ((inRow - 1) / 2f)) * (w + 26f));
            var y = -470f - (row * (h + 30f));
            var tile = Kit.Panel(box, "Day" + tiles[i].Day.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(w, h), new Vector2(x, y), Palette.NavyLight, 36f).gameObject;
            Kit.Text(tile, "DayText", "Hari " + tiles[i].Day.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(w - 20f, 50f), new Vector2(0f, -38f), 36f, Palette.White);
            var icon = Kit.Icon(tile, "Icon", ShapeKind.Lock, Kit.Center, new Vector2(90f, 90f), new Vector2(0f, 4f), Palette.Gold);
            Kit.Text(tile, "CoinText", "+" + tiles[i].RewardedCoin.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2(w - 20f, 50f), new Vector2(0f, 38f), 38f, Palette.Gold);
            var check = Kit.Icon(tile, "CompleteCheck", ShapeKind.Check, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-16f, -16f), Palette.Green).gameObject;
            check.SetActive(false);
            var unlocker = tile.AddComponent<DailyBonusUnlocker>();
            unlocker.entity = new DailyBonusEntity { Day = tiles[i].Day, RewardedCoin = tiles[i].RewardedCoin };
            unlocker.image = icon;
            unlocker.completeCheck = check;
            unlocker.UnlockedImage = claimed;
            unlocker.dailyBonus = daily;
        }

        close = Kit.Button(box, "CloseButton", "Tutup", new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 110f));
        close.onClick.AddListener(daily.HideDailyBonus);
        return daily;
    }

    private static ResetUpdate BuildCompensation(GameObject canvas, GameObject anchor)
    {
        var panel = Kit.Fill(canvas, "CompensationPanel");

        // As the daily bonus's: the header and its wallet stay in view for the coins' arrival.
        Kit.Blocker(panel, "Shade", new Color(0f, 0f, 0f, 0.7f)).transform.Stretch(0f, 0f, 0f, HeaderHeight);
        var box = Kit.Panel(panel, "Box", Kit.Center, new Vector2(900f, 820f), Vector2.Zero, Palette.Navy, 56f).gameObject;
        box.AddComponent<Outline>().effectColor = Palette.Gold;
        Kit.Icon(box, "Trophy", ShapeKind.Trophy, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -120f), Palette.Gold);
        Kit.Text(box, "Title", "Hadiah Pembaruan", new Vector2(0.5f, 1f), new Vector2(820f, 90f), new Vector2(0f, -250f), 64f, Palette.Gold);
        var body = Kit.Text(box, "Message", "Terima kasih sudah bermain sejak versi sebelumnya! Progres story dimulai lagi, ini koin untukmu.", new Vector2(0.5f, 1f), new Vector2(800f, 140f), new Vector2(0f, -370f), 36f, Palette.White);
        body.bold = false;
        var amount = Kit.Text(box, "RewardedCoinText", "+ 0", new Vector2(0.5f, 1f), new Vector2(600f, 110f), new Vector2(0f, -510f), 84f, Palette.Gold);
        var claim = Kit.Button(box, "ClaimButton", "Ambil", new Vector2(0.5f, 0f), new Vector2(460f, 130f), new Vector2(0f, 110f), Palette.Green, Palette.White);
        panel.SetActive(false);

        var reset = anchor.AddComponent<ResetUpdate>();
        reset.Panel = panel;
        reset.ClaimBtn = claim;
        reset.RewardedCoinText = amount;
        claim.onClick.AddListener(reset.GetRewardCoin);
        return reset;
    }

    private static (CategoriesManager manager, Button cancel) BuildPurchaseDialog(GameObject canvas, UICoinManager wallet)
    {
        var shade = Kit.Blocker(canvas, "PurchaseBackground", new Color(0f, 0f, 0f, 0.7f));
        var holder = Kit.Panel(canvas, "PurchaseHolder", Kit.Center, new Vector2(900f, 700f), new Vector2(0f, 3000f), Palette.Navy, 56f).gameObject;
        holder.AddComponent<Outline>().effectColor = Palette.Gold;
        holder.AddComponent<BuyCategoryAlert>();
        Kit.Icon(holder, "Coin", ShapeKind.Coin, new Vector2(0.5f, 1f), new Vector2(130f, 130f), new Vector2(0f, -110f), Palette.Gold);
        Kit.Text(holder, "Title", "Beli Kategori", new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -230f), 60f, Palette.Gold);
        var text = Kit.Text(holder, "AlertText", string.Empty, new Vector2(0.5f, 1f), new Vector2(800f, 180f), new Vector2(0f, -370f), 42f, Palette.White);
        var buy = Kit.Button(holder, "ButtonBuy", "Beli", new Vector2(0.5f, 0f), new Vector2(360f, 120f), new Vector2(-200f, 100f));
        var cancel = Kit.Button(holder, "CancelButton", "Batal", new Vector2(0.5f, 0f), new Vector2(360f, 120f), new Vector2(200f, 100f), Palette.NavyLight, Palette.White);

        var manager = new GameObject("CategoriesManager", canvas).AddComponent<CategoriesManager>();
        manager.coinManager = wallet;
        manager.background = shade;
        manager.ButtonBuy = buy;
        manager.AlertText = text;
        manager.alertHolder = holder.transform;
        buy.onClick.AddListener(manager.BuyCategory);
        cancel.onClick.AddListener(manager.HideAlert);
        return (manager, cancel);
    }

    private static (AlertManager manager, Button ok) BuildAlert(GameObject canvas, UIManager ui)
    {
        var shade = Kit.Blocker(canvas, "AlertBackground", new Color(0f, 0f, 0f, 0.7f));
        var holder = Kit.Panel(canvas, "AlertHolder", Kit.Center, new Vector2(880f, 760f), new Vector2(0f, 3000f), Palette.Navy, 56f).gameObject;
        holder.AddComponent<Outline>().effectColor = Palette.Gold;
        var icon = Kit.Icon(holder, "AlertIcon", ShapeKind.Check, new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -130f), Palette.White);
        var text = Kit.Text(holder, "AlertText", string.Empty, new Vector2(0.5f, 1f), new Vector2(780f, 280f), new Vector2(0f, -400f), 42f, Palette.White);
        var ok = Kit.Button(holder, "AlertButton", "OK", new Vector2(0.5f, 0f), new Vector2(400f, 120f), new Vector2(0f, 100f), Palette.Green, Palette.White);
        var manager = new GameObject("AlertManager", canvas).AddComponent<AlertManager>();
        manager.background = shade;
        manager.alert = icon;
        manager.btnImage = (Image)ok.targetGraphic!;
        manager.alertText = text;
        manager.alertHolder = holder.transform;
        manager.succesImage = Sprite.Of(ShapeKind.Check);
        manager.warningImage = Sprite.Of(ShapeKind.Hint);
        manager.failImage = Sprite.Of(ShapeKind.Cross);
        manager.stringText = "Kuvimo Indonesia: dengarkan potongan lagu dan tebak judulnya secepat mungkin. Selamat bermain!";
        ok.onClick.AddListener(ui.HideAlert);
        ui.alertManager = manager;
        return (manager, ok);
    }
}
