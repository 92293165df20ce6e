using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.UI;

/// <summary>Something drawn in the object's rectangle. With <see cref="raycastTarget"/> it
/// takes pointer presses: a press on it with no handler above it is swallowed.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.White;

    public bool raycastTarget { get; set; } = true;

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture (or a plain panel when it has no sprite), optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For horizontal fills 0 fills from the left, 1 from the right; for vertical 0 from
    /// the bottom, 1 from the top.</summary>
    public int fillOrigin { get; set; }

    private float fill = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    public bool preserveAspect { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text in the object's rectangle. Rich text may use &lt;b&gt;…&lt;/b&gt; and
/// &lt;color=#RRGGBB&gt;…&lt;/color&gt;. Text that does not fit is shrunk down to
/// <see cref="minFontSize"/> when <see cref="bestFit"/> is on, so it never leaves its box.</summary>
public sealed class Label : Graphic
{
    public Label()
    {
        raycastTarget = false;
    }

    public string text { get; set; } = string.Empty;

    public float fontSize { get; set; } = 40f;

    public bool bold { get; set; } = true;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool wrap { get; set; } = true;

    public bool bestFit { get; set; } = true;

    public float minFontSize { get; set; } = 16f;

    public bool richText { get; set; } = true;
}

/// <summary>Multiplies the alpha of everything under the object, and can stop its presses.</summary>
public sealed class CanvasGroup : Component
{
    private float value = 1f;

    public float alpha
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    public bool blocksRaycasts { get; set; } = true;

    public bool interactable { get; set; } = true;
}

/// <summary>An outline around the label or image on the same object.</summary>
public sealed class Outline : Component
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public float effectDistance { get; set; } = 3f;
}

/// <summary>A drop shadow under the label or image on the same object.</summary>
public sealed class Shadow : Component
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public System.Numerics.Vector2 effectDistance { get; set; } = new(0f, -8f);
}
