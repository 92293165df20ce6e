using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>Nested clipping rectangles (canvas units, y-down) applied as a scissor. The base of
/// the stack is the canvas itself, so nothing draws on the letterbox bars.</summary>
public static class Clip
{
    private static readonly Stack<Rectangle> Stack = new();
    private static CanvasView view = new(CanvasView.CanvasWidth, CanvasView.CanvasHeight);

    public static int Depth => Stack.Count;

    /// <summary>Starts a frame's clipping for this view.</summary>
    public static void Begin(CanvasView current)
    {
        view = current;
        Stack.Clear();
        Stack.Push(new Rectangle(0, 0, CanvasView.CanvasWidth, CanvasView.CanvasHeight));
        Apply();
    }

    public static void End()
    {
        Stack.Clear();
        RL.EndScissorMode();
    }

    public static void Push(Rectangle canvasRect)
    {
        var top = Stack.Count > 0 ? Stack.Peek() : canvasRect;
        Stack.Push(Intersect(top, canvasRect));
        Apply();
    }

    public static void Pop()
    {
        if (Stack.Count > 1)
        {
            Stack.Pop();
        }

        Apply();
    }

    internal static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Apply()
    {
        if (Stack.Count == 0)
        {
            return;
        }

        var r = Stack.Peek();
        var x0 = (int)MathF.Floor(view.OffsetX + (r.X * view.Scale));
        var y0 = (int)MathF.Floor(view.OffsetY + (r.Y * view.Scale));
        var x1 = (int)MathF.Ceiling(view.OffsetX + ((r.X + r.Width) * view.Scale));
        var y1 = (int)MathF.Ceiling(view.OffsetY + ((r.Y + r.Height) * view.Scale));
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
