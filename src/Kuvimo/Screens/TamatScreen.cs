using System.Numerics;
using Kuvimo.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;

namespace Kuvimo.Screens;

/// <summary>"Tamat": the end screen after the last story level.</summary>
public static class TamatScreen
{
    public static void Build(GameObject canvas)
    {
        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0f);
        Kit.Icon(canvas, "Trophy", ShapeKind.Trophy, new Vector2(0.5f, 1f), new Vector2(360f, 360f), new Vector2(0f, -420f), Palette.Gold);
        foreach (var x in new[] { -300f, 300f })
        {
            Kit.Icon(canvas, x < 0 ? "CoinLeft" : "CoinRight", ShapeKind.Coin, new Vector2(0.5f, 1f), new Vector2(130f, 130f), new Vector2(x, -470f), Palette.Gold).gameObject.AddComponent<Rotate>();
        }
        Kit.Text(canvas, "Title", "TAMAT", new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, -720f), 120f, Palette.Gold);
        var body = Kit.Text(canvas, "Message", "Selamat! Kamu telah menamatkan semua level Kuvimo.\nTerima kasih sudah bermain!", new Vector2(0.5f, 1f), new Vector2(900f, 200f), new Vector2(0f, -890f), 48f);
        body.wrap = true;

        var manager = canvas.AddComponent<EndGameManager>();
        var share = Kit.Button(canvas, "ShareButton", "Bagikan", new Vector2(0.5f, 0f), new Vector2(760f, 130f), new Vector2(0f, 700f), Palette.Green, Palette.White);
        var instagram = Kit.Button(canvas, "InstagramButton", "Instagram", new Vector2(0.5f, 0f), new Vector2(370f, 120f), new Vector2(-195f, 540f), Palette.NavyLight, Palette.White, 44f);
        var facebook = Kit.Button(canvas, "FacebookButton", "Facebook", new Vector2(0.5f, 0f), new Vector2(370f, 120f), new Vector2(195f, 540f), Palette.NavyLight, Palette.White, 44f);
        var menu = Kit.Button(canvas, "MainMenuButton", "Menu Utama", new Vector2(0.5f, 0f), new Vector2(760f, 130f), new Vector2(0f, 360f));
        Kit.Text(canvas, "KeysHint", "Enter: menu utama   ·   S: bagikan", new Vector2(0.5f, 0f), new Vector2(940f, 60f), new Vector2(0f, 220f), 32f, Palette.Muted);

        share.onClick.AddListener(manager.Share);
        instagram.onClick.AddListener(manager.GoToInstagram);
        facebook.onClick.AddListener(manager.GoToFaceBook);
        menu.onClick.AddListener(manager.GotoMainMenu);
        canvas.AddComponent<KeyShortcuts>()
            .Bind(Key.Enter, menu).Bind(Key.KpEnter, menu).Bind(Key.Escape, menu)
            .Bind(Key.S, share);
    }
}
