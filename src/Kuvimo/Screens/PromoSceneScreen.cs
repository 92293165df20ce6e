using System.Numerics;
using Kuvimo.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Menus;
using Kuvimo.Settings;

namespace Kuvimo.Screens;

/// <summary>"PromoScene": one of the promoted apps of the settings on every second pass, with a
/// button to its store page and one to go on to the menu.</summary>
public static class PromoSceneScreen
{
    public static void Build(GameObject canvas)
    {
        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0f);
        Kit.Text(canvas, "Title", "Coba Juga Aplikasi Kami", new Vector2(0.5f, 1f), new Vector2(940f, 120f), new Vector2(0f, -200f), 68f, Palette.Gold);
        Kit.Text(canvas, "Subtitle", "Buatan tim Kuvimo, gratis untuk kamu", new Vector2(0.5f, 1f), new Vector2(940f, 70f), new Vector2(0f, -290f), 40f, Palette.Muted);

        var apps = GameSettings.Current.PromotedApps;
        var promotions = new List<PromotionObject>();
        for (var i = 0; i < apps.Count; i++)
        {
            promotions.Add(BuildPromotion(canvas, i, apps[i]));
        }

        var go = Kit.Button(canvas, "GoToApplicationBtn", "Lihat Aplikasi", new Vector2(0.5f, 0f), new Vector2(760f, 140f), new Vector2(0f, 470f));
        var next = Kit.Button(canvas, "ContinueButton", "Lanjut Bermain Kuvimo", new Vector2(0.5f, 0f), new Vector2(760f, 140f), new Vector2(0f, 290f), Palette.NavyLight, Palette.White, 50f);
        Kit.Text(canvas, "KeysHint", "Enter: lanjut bermain   ·   O: lihat aplikasi", new Vector2(0.5f, 0f), new Vector2(940f, 60f), new Vector2(0f, 150f), 32f, Palette.Muted);

        var manager = new GameObject("CrossPromotionManager", canvas).AddComponent<CrossPromotionManager>();
        manager.promotionObjects = [.. promotions];
        manager.GoToApplicationBtn = go.gameObject;
        go.onClick.AddListener(manager.GoToApplication);
        next.onClick.AddListener(manager.LanjutBermainKuvimo);

        canvas.AddComponent<KeyShortcuts>()
            .Bind(Key.Enter, next).Bind(Key.KpEnter, next).Bind(Key.Escape, next)
            .Bind(Key.O, go);
    }

    private static PromotionObject BuildPromotion(GameObject canvas, int index, PromotedApp app)
    {
        var card = Kit.Node(canvas, "Promotion_" + index, Kit.Center, new Vector2(860f, 900f), new Vector2(0f, 120f));
        Kit.Panel(card, Palette.NavyLight, 56f);
        var tile = Kit.Node(card, "AppTile", new Vector2(0.5f, 1f), new Vector2(420f, 420f), new Vector2(0f, -280f));
        Kit.Panel(tile, KuvimoHelper.GetColorFromHex(app.Color), 90f);
        tile.AddComponent<Shadow>();
        Kit.Icon(tile, "AppIcon", ShapeKind.Star, Kit.Center, new Vector2(220f, 220f), Vector2.Zero, Palette.White);
        Kit.Text(card, "AppTitle", app.Title, new Vector2(0.5f, 0f), new Vector2(780f, 110f), new Vector2(0f, 260f), 72f, Palette.White);
        Kit.Text(card, "AppCaption", "Gratis di toko aplikasi", new Vector2(0.5f, 0f), new Vector2(780f, 70f), new Vector2(0f, 160f), 40f, Palette.Gold);
        var promotion = card.AddComponent<PromotionObject>();
        promotion.PlayStoreURL = app.StoreUrl;
        card.SetActive(false);
        return promotion;
    }
}
