using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;

namespace Kuvimo.Screens;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Navy = Color.Hex("#172A55");
    public static readonly Color DeepNavy = Color.Hex("#0E1B3A");
    public static readonly Color NavyLight = Color.Hex("#24407E");
    public static readonly Color Gold = Color.Hex("#FDBE3E");
    public static readonly Color Green = Color.Hex("#4CD137");
    public static readonly Color GreenDark = Color.Hex("#49CA34");
    public static readonly Color Yellow = Color.Hex("#FBC531");
    public static readonly Color Red = Color.Hex("#E84118");
    public static readonly Color White = Color.White;
    public static readonly Color Ink = Color.Hex("#1B1B2F");
    public static readonly Color Muted = Color.Hex("#8C9BC0");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
}

/// <summary>Small builders for the screens' common pieces, so every screen looks alike.</summary>
public static class Kit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>An empty object placed at an anchor point of its parent.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = new GameObject(name, parent);
        o.transform.Place(anchor, size, offset);
        return o;
    }

    /// <summary>An object stretched over its parent with insets (left, bottom, right, top).</summary>
    public static GameObject Fill(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new GameObject(name, parent);
        o.transform.Stretch(left, bottom, right, top);
        return o;
    }

    /// <summary>A rounded panel (or a plain rectangle with radius 0).</summary>
    public static Image Panel(GameObject o, Color color, float radius = 32f, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.color = color;
        img.sprite = radius > 0 ? Sprite.Rounded(radius) : null;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius = 32f) =>
        Panel(Node(parent, name, anchor, size, offset), color, radius);

    /// <summary>A full-screen shade that swallows presses (dialogs, blockers).</summary>
    public static Image Blocker(GameObject parent, string name, Color? color = null)
    {
        var o = Fill(parent, name);
        var img = o.AddComponent<Image>();
        img.color = color ?? Color.Clear;
        img.raycastTarget = true;
        return img;
    }

    public static Label Text(GameObject o, string text, float size = 48f, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color ?? Palette.White;
        l.alignment = align;
        l.bold = bold;
        return l;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 48f, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter) =>
        Text(Node(parent, name, anchor, size, offset), text, fontSize, color, align);

    /// <summary>A label stretched over its parent with a margin.</summary>
    public static Label FillText(GameObject parent, string name, string text, float fontSize = 48f, Color? color = null, float margin = 16f, TextAnchor align = TextAnchor.MiddleCenter) =>
        Text(Fill(parent, name, margin, margin, margin, margin), text, fontSize, color, align);

    public static Image Icon(GameObject parent, string name, ShapeKind shape, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var img = Node(parent, name, anchor, size, offset).AddComponent<Image>();
        img.sprite = Sprite.Of(shape);
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded button with a centred label named "Text" and a soft shadow.</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null, Color? textColor = null, float fontSize = 52f, float radius = 36f)
    {
        var o = Node(parent, name, anchor, size, offset);
        return MakeButton(o, text, color ?? Palette.Gold, textColor ?? Palette.Navy, fontSize, radius);
    }

    public static Button MakeButton(GameObject o, string text, Color color, Color textColor, float fontSize = 52f, float radius = 36f)
    {
        var img = Panel(o, color, radius, raycast: true);
        o.AddComponent<Shadow>();
        var b = o.AddComponent<Button>();
        b.targetGraphic = img;
        if (text.Length > 0)
        {
            FillText(o, "Text", text, fontSize, textColor, 12f);
        }

        return b;
    }

    /// <summary>A round button showing a vector icon.</summary>
    public static Button IconButton(GameObject parent, string name, ShapeKind shape, Vector2 anchor, float diameter, Vector2 offset, Color? color = null, Color? iconColor = null)
    {
        var o = Node(parent, name, anchor, new Vector2(diameter, diameter), offset);
        var img = o.AddComponent<Image>();
        img.sprite = Sprite.Circle;
        img.color = color ?? Palette.Gold;
        o.AddComponent<Shadow>();
        var b = o.AddComponent<Button>();
        b.targetGraphic = img;
        var icon = Fill(o, "Icon", diameter * 0.24f, diameter * 0.24f, diameter * 0.24f, diameter * 0.24f).AddComponent<Image>();
        icon.sprite = Sprite.Of(shape);
        icon.color = iconColor ?? Palette.Navy;
        icon.raycastTarget = false;
        return b;
    }

    /// <summary>A read-only bar: a rounded track and a fill that the slider stretches.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color fill, Color? track = null)
    {
        var o = Node(parent, name, anchor, size, offset);
        Panel(o, track ?? new Color(1f, 1f, 1f, 0.18f), size.Y / 2f);
        var area = Fill(o, "Fill Area", 6, 6, 6, 6);
        var f = Fill(area, "Fill");
        Panel(f, fill, (size.Y - 12f) / 2f);
        var s = o.AddComponent<Slider>();
        s.fillRect = f.transform;
        s.minValue = 0f;
        s.maxValue = 1f;
        s.value = 0f;
        return s;
    }
}
