namespace Kuvimo.Engine.UI;

/// <summary>Vector pictures the backend draws at any size, so the art needs no binary files.</summary>
public enum ShapeKind
{
    Rect,
    RoundedRect,
    Circle,
    Star,
    Heart,
    Coin,
    Lock,
    Check,
    Cross,
    Play,
    Pause,
    Arrow,
    Note,
    Speaker,
    Gear,
    Home,
    Restart,
    Share,
    Hint,
    Trophy,
    Gift,
}

/// <summary>A picture: a vector shape or a PNG texture.</summary>
public sealed class Sprite
{
    private Sprite(string name, ShapeKind shape, float cornerRadius, byte[]? png)
    {
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
        Png = png;
    }

    public string Name { get; }

    public ShapeKind Shape { get; }

    /// <summary>Corner radius in canvas units for <see cref="ShapeKind.RoundedRect"/>.</summary>
    public float CornerRadius { get; }

    /// <summary>PNG bytes for a texture sprite; null for a vector shape.</summary>
    public byte[]? Png { get; }

    public bool IsTexture => Png != null;

    public static readonly Sprite Rect = new("rect", ShapeKind.Rect, 0, null);
    public static readonly Sprite Circle = new("circle", ShapeKind.Circle, 0, null);

    private static readonly Dictionary<ShapeKind, Sprite> Shapes = [];
    private static readonly Dictionary<float, Sprite> Rounds = [];
    private static readonly Lock Gate = new();

    public static Sprite Of(ShapeKind kind)
    {
        lock (Gate)
        {
            if (!Shapes.TryGetValue(kind, out var s))
            {
                s = kind == ShapeKind.RoundedRect ? Rounded(24f) : new Sprite(kind.ToString().ToLowerInvariant(), kind, 0, null);
                Shapes[kind] = s;
            }

            return s;
        }
    }

    public static Sprite Rounded(float radius)
    {
        lock (Gate)
        {
            if (!Rounds.TryGetValue(radius, out var s))
            {
                s = new Sprite($"rounded{radius}", ShapeKind.RoundedRect, radius, null);
                Rounds[radius] = s;
            }

            return s;
        }
    }

    public static Sprite FromPng(string name, byte[] png) => new(name, ShapeKind.Rect, 0, png);

    public override string ToString() => Name;
}
