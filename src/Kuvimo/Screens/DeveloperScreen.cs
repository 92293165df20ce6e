using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Progress;
using Kuvimo.Settings;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Screens;

/// <summary>The developer screen: coin operations and the level bar test. Only with the
/// developer setting; otherwise it sends the player back to the main menu.</summary>
public static class DeveloperScreen
{
    public static void Build(GameObject canvas)
    {
        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.DeepNavy, 0f);
        if (!GameSettings.Current.DeveloperMode)
        {
            Log.Warning("the developer screen needs the developer setting");
            ScreenLoader.Load(ScreenNames.MainMenu);
            return;
        }

        var ppu = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();
        new GameObject("StaticVariables", canvas).AddComponent<StaticVariables>();
        Kit.Text(canvas, "Title", "Developer", new Vector2(0.5f, 1f), new Vector2(900f, 110f), new Vector2(0f, -110f), 76f, Palette.Gold);

        var walletObject = Kit.Panel(canvas, "UICoinManager", new Vector2(0.5f, 1f), new Vector2(420f, 110f), new Vector2(0f, -250f), Palette.Navy, 55f).gameObject;
        var coinIcon = Kit.Icon(walletObject, "CoinIcon", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(60f, 0f), Palette.Gold);
        var coinText = Kit.Text(walletObject, "CoinText", "0", new Vector2(0f, 0.5f), new Vector2(300f, 80f), new Vector2(250f, 0f), 56f);
        var wallet = walletObject.AddComponent<UICoinManager>();
        wallet.CurrentCoinText = [coinText];
        wallet.playerPrefsUtility = ppu;

        Kit.Text(canvas, "CoinsTitle", "Koin", new Vector2(0.5f, 1f), new Vector2(900f, 70f), new Vector2(0f, -400f), 48f, Palette.White);
        var cheat = Kit.Button(canvas, "CheatDuitButton", "Isi 999999 Koin", new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -500f));
        var fly = Kit.Button(canvas, "FlyCoinsButton", "Terbangkan 10000 Koin", new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -640f), Palette.Green, Palette.White);
        var source = Kit.Node(canvas, "CoinSource", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, -200f));

        Kit.Text(canvas, "LevelTitle", "Uji Bar Level", new Vector2(0.5f, 1f), new Vector2(900f, 70f), new Vector2(0f, -820f), 48f, Palette.White);
        var window = Kit.Node(canvas, "LevelWindow", new Vector2(0.5f, 1f), new Vector2(900f, 400f), new Vector2(0f, -1060f));
        Kit.Panel(window, Palette.Navy, 48f);
        var levelText = Kit.Text(window, "LevelText", "Level 1", new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -70f), 56f, Palette.Gold);
        var track = Kit.Panel(window, "ExpTrack", new Vector2(0.5f, 1f), new Vector2(800f, 56f), new Vector2(0f, -170f), Palette.NavyLight, 28f);
        var bar = Kit.Fill(track.gameObject, "ExpBar", 6f, 6f, 6f, 6f).AddComponent<Image>();
        bar.color = Palette.Green;
        bar.raycastTarget = false;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        Kit.Button(window, "Btn1", "+5", new Vector2(0.5f, 0f), new Vector2(240f, 110f), new Vector2(-270f, 90f), Palette.NavyLight, Palette.White);
        Kit.Button(window, "Btn2", "+50", new Vector2(0.5f, 0f), new Vector2(240f, 110f), new Vector2(0f, 90f), Palette.NavyLight, Palette.White);
        Kit.Button(window, "Btn3", "+500", new Vector2(0.5f, 0f), new Vector2(240f, 110f), new Vector2(270f, 90f), Palette.NavyLight, Palette.White);
        var levelWindow = window.AddComponent<LevelWindow>();
        levelWindow.levelText = levelText;
        levelWindow.expBarImage = bar;
        var animation = window.AddComponent<LevelSystemAnimation>();
        var testing = window.AddComponent<LevelSystemTesting>();
        testing.levelWindow = levelWindow;
        testing.levelSystemAnimation = animation;

        var back = Kit.Button(canvas, "BackButton", "Kembali", new Vector2(0.5f, 0f), new Vector2(520f, 120f), new Vector2(0f, 200f), Palette.NavyLight, Palette.White);
        back.onClick.AddListener(() => ScreenLoader.Load(ScreenNames.MainMenu));
        Kit.Text(canvas, "KeysHint", "1 / 2 / 3: +5 / +50 / +500  ·  C: isi koin  ·  F: terbangkan  ·  Esc: kembali", new Vector2(0.5f, 0f), new Vector2(980f, 50f), new Vector2(0f, 90f), 30f, Palette.Muted).bold = false;

        var flight = Kit.Fill(canvas, "CoinManager");
        var template = Kit.Icon(flight, "CoinTemplate", ShapeKind.Coin, Kit.Center, new Vector2(70f, 70f), Vector2.Zero, Palette.Gold).gameObject;
        template.SetActive(false);
        var coins = flight.AddComponent<AnimateCollectCoin>();
        coins.coinPrefab = template;
        coins.targetAnimation = coinIcon.gameObject;
        coins.maxCoins = 20;

        var cheats = canvas.AddComponent<Cheats>();
        var temporary = canvas.AddComponent<TemporaryScript>();
        temporary.coinManager = coins;
        temporary.Target = source;
        cheat.onClick.AddListener(cheats.CheatDuit);
        fly.onClick.AddListener(temporary.AddCoin);

        canvas.AddComponent<KeyShortcuts>()
            .Bind(Key.Escape, back)
            .Bind(Key.C, cheat)
            .Bind(Key.F, fly)
            .Bind(Key.One, window.FindChild("Btn1")!.GetComponent<Button>()!)
            .Bind(Key.Two, window.FindChild("Btn2")!.GetComponent<Button>()!)
            .Bind(Key.Three, window.FindChild("Btn3")!.GetComponent<Button>()!);
    }
}
