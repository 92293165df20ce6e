using System.Globalization;
using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Play;
using Kuvimo.Progress;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Screens;

/// <summary>A plain level picker that stands in for level select until the menu exists: every
/// level with its stars, the unlocked ones playable.</summary>
public static class LevelPickerStandIn
{
    public const string ScreenName = "LevelPickerStandIn";

    private const int Columns = 5;
    private const float Cell = 180f;

    public static void Build(GameObject canvas)
    {
        var cache = StaticVariables.Ensure();
        MasterGameManager.Ensure();
        var prefs = new GameObject("PlayerPrefsUtility", canvas).AddComponent<PlayerPrefsUtility>();
        var furthest = Math.Clamp(cache.currentCompletedLevel, 1, GlobalVariables.MAX_LEVEL);

        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0f);
        Kit.Text(canvas, "Title", "Pilih Level", new Vector2(0.5f, 1f), new Vector2(900f, 130f), new Vector2(0f, -120f), 84f, Palette.Gold);
        var back = Kit.Button(canvas, "BackButton", "Kembali", new Vector2(0.5f, 0f), new Vector2(440f, 120f), new Vector2(-240f, 120f), Palette.NavyLight, Palette.White, 46f);
        var play = Kit.Button(canvas, "PlayFurthestButton", "Main Level " + furthest.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2(440f, 120f), new Vector2(240f, 120f), Palette.Green, Palette.White, 46f);
        Kit.Text(canvas, "KeysHint", "Enter: main level terakhir   ·   Esc: kembali", new Vector2(0.5f, 0f), new Vector2(980f, 50f), new Vector2(0f, 40f), 30f, Palette.Muted);

        var list = Kit.Node(canvas, "LevelList", new Vector2(0.5f, 0.5f), new Vector2(Columns * Cell, 1480f), new Vector2(0f, 30f));
        var scroll = list.AddComponent<ScrollView>();
        var content = new GameObject("Content", list);
        var rows = (GlobalVariables.MAX_LEVEL + Columns - 1) / Columns;
        content.transform.anchorMin = new Vector2(0f, 1f);
        content.transform.anchorMax = new Vector2(1f, 1f);
        content.transform.pivot = new Vector2(0.5f, 1f);
        content.transform.sizeDelta = new Vector2(0f, rows * Cell);
        scroll.content = content.transform;

        for (var level = 1; level <= GlobalVariables.MAX_LEVEL; level++)
        {
            var i = level - 1;
            var n = level.ToString(CultureInfo.InvariantCulture);
            var offset = new Vector2(((i % Columns) + 0.5f) * Cell, -((i / Columns) + 0.5f) * Cell);
            var unlocked = level <= furthest;
            var button = Kit.Button(content, "Level" + n, unlocked ? n : string.Empty, new Vector2(0f, 1f), new Vector2(Cell - 24f, Cell - 24f), offset, unlocked ? Palette.Gold : Palette.NavyLight, Palette.Navy, 56f, 32f);
            if (!unlocked)
            {
                Kit.Icon(button.gameObject, "Lock", ShapeKind.Lock, Kit.Center, new Vector2(70f, 70f), Vector2.Zero, Palette.Muted);
                button.interactable = false;
                continue;
            }

            var stars = prefs.GetStarbyLevel(level);
            for (var s = 0; s < 3; s++)
            {
                Kit.Icon(button.gameObject, "Star" + (s + 1).ToString(CultureInfo.InvariantCulture), ShapeKind.Star, new Vector2(0.5f, 0f), new Vector2(36f, 36f), new Vector2((s - 1) * 38f, 22f), s < stars ? Palette.Navy : new Color(0.09f, 0.16f, 0.33f, 0.25f));
            }

            var chosen = level;
            button.onClick.AddListener(() => PlayLevel(chosen));
        }

        back.onClick.AddListener(() => EngineScreens.Load(ScreenNames.MainMenu));
        play.onClick.AddListener(() => PlayLevel(furthest));
        canvas.AddComponent<PlayKeyBindings>()
            .Bind(Key.Enter, play).Bind(Key.KpEnter, play)
            .Bind(Key.Escape, back);
    }

    /// <summary>What level select does: the story mode, the chosen level, the story screen.</summary>
    public static void PlayLevel(int level)
    {
        MasterGameManager.Ensure().currentGameMode = GameMode.Story;
        StaticVariables.Ensure().LevelSelected = level;
        EngineScreens.Load(ScreenNames.StoryMode);
    }
}
