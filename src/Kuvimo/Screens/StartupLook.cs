using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;

namespace Kuvimo.Screens;

/// <summary>The common look of the start-up screens: background, logo and title.</summary>
internal static class StartupLook
{
    public static void Header(GameObject canvas, string subtitle)
    {
        Kit.Panel(Kit.Fill(canvas, "Background"), Palette.Navy, 0f);
        Kit.Icon(canvas, "Logo", ShapeKind.Note, new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, -330f), Palette.Gold);
        Kit.Text(canvas, "Title", "KUVIMO", new Vector2(0.5f, 1f), new Vector2(900f, 150f), new Vector2(0f, -540f), 120f, Palette.Gold);
        Kit.Text(canvas, "Subtitle", subtitle, new Vector2(0.5f, 1f), new Vector2(940f, 70f), new Vector2(0f, -640f), 44f, Palette.White).bold = false;
    }

    public static void Spinner(GameObject canvas, Vector2 offset)
    {
        var spinner = Kit.Icon(canvas, "Spinner", ShapeKind.Note, Kit.Center, new Vector2(120f, 120f), offset, Palette.Gold);
        spinner.gameObject.AddComponent<Rotate>();
    }

    /// <summary>A horizontal bar whose fill amount shows progress.</summary>
    public static Image FillBar(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var track = Kit.Panel(parent, name + "Track", anchor, size, offset, new Color(1f, 1f, 1f, 0.18f), size.Y / 2f);
        var fill = Kit.Fill(track.gameObject, name, 8, 8, 8, 8).AddComponent<Image>();
        fill.color = Palette.Green;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        return fill;
    }
}

/// <summary>Lays the shown children (anchored at the top) out from the top down, one row height apart.</summary>
public class RowStack : Component
{
    public float rowHeight = 190f;

    protected override void Update()
    {
        var y = 0f;
        foreach (var child in gameObject.Children)
        {
            if (!child.activeSelf)
            {
                continue;
            }

            child.transform.anchoredPosition = new Vector2(0f, y - (child.transform.height / 2f));
            y -= rowHeight;
        }
    }
}
