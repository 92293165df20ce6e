using System.Numerics;

namespace Kuvimo.Engine.Raylib;

/// <summary>Where the fixed portrait canvas sits in a window of any size: uniformly scaled to fit
/// and centred, with bars on the two spare sides. Canvas points are y-up with the origin at the
/// bottom left; window points are y-down with the origin at the top left.</summary>
public readonly record struct CanvasView
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public CanvasView(float windowWidth, float windowHeight)
    {
        WindowWidth = Math.Max(1f, windowWidth);
        WindowHeight = Math.Max(1f, windowHeight);
        Scale = Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        OffsetX = (WindowWidth - (CanvasWidth * Scale)) / 2f;
        OffsetY = (WindowHeight - (CanvasHeight * Scale)) / 2f;
    }

    public float WindowWidth { get; }

    public float WindowHeight { get; }

    /// <summary>Window points per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the canvas in window points.</summary>
    public float OffsetX { get; }

    /// <summary>Top edge of the canvas in window points.</summary>
    public float OffsetY { get; }

    public float ViewportWidth => CanvasWidth * Scale;

    public float ViewportHeight => CanvasHeight * Scale;

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, CanvasHeight - ((window.Y - OffsetY) / Scale));

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + (canvas.X * Scale), OffsetY + ((CanvasHeight - canvas.Y) * Scale));

    /// <summary>Whether a window point lies on the canvas rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.X <= CanvasWidth && c.Y >= 0 && c.Y <= CanvasHeight;
    }
}
