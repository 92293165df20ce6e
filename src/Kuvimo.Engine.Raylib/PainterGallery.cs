using System.Numerics;
using Raylib_cs;

namespace Kuvimo.Engine.Raylib;

/// <summary>Every picture, text and effect the painter draws, on one canvas: a check of the look
/// and the scene of the window test.</summary>
internal static class PainterGallery
{
    public static readonly Color Navy = new(23, 42, 85, 255);
    public static readonly Color Gold = new(253, 190, 62, 255);
    public static readonly Color Green = new(76, 209, 55, 255);
    public static readonly Color GreenDark = new(73, 202, 52, 255);
    public static readonly Color Yellow = new(251, 197, 49, 255);
    public static readonly Color Red = new(232, 65, 24, 255);
    public static readonly Color White = new(255, 255, 255, 255);

    public static void Draw(TextPainter text, float time, float pixelsPerUnit)
    {
        var title = new TextBox(1000, 120, false, TextAlignX.Center, TextAlignY.Middle);
        text.Draw("Kuvimo <color=#FDBE3E>Indonesia</color>", new Vector2(40, 60), 96, title, true, White, pixelsPerUnit, new Color(0, 0, 0, 90));

        var shapes = Enum.GetValues<VectorShape>();
        var palette = new[] { Gold, Green, Yellow, Red, White, GreenDark };
        for (var i = 0; i < shapes.Length; i++)
        {
            var col = i % 4;
            var row = i / 4;
            var cell = new Rectangle(60 + (col * 250), 190 + (row * 180), 210, 165);
            VectorPainter.Panel(cell, 36, new Color(255, 255, 255, 28));
            var icon = new Rectangle(cell.X + 55, cell.Y + 14, 100, 100);
            var angle = shapes[i] == VectorShape.Arrow ? MathF.Sin(time) * 30 : 0;
            VectorPainter.PushRotation(new Vector2(icon.X + 50, icon.Y + 50), angle);
            VectorPainter.Draw(shapes[i], icon, shapes[i] == VectorShape.Coin ? White : palette[i % palette.Length], 24);
            VectorPainter.PopRotation();
            text.Draw(shapes[i].ToString(), new Vector2(cell.X + 5, cell.Y + 118), 28, new TextBox(200, 40, false, TextAlignX.Center, TextAlignY.Middle), false, White, pixelsPerUnit);
        }

        var fill = 0.5f + (0.5f * MathF.Sin(time * 1.3f));
        var bar = new Rectangle(80, 1290, 920, 60);
        VectorPainter.Panel(bar, 35, new Color(0, 0, 0, 70));
        VectorPainter.Draw(VectorShape.RoundedPanel, new Rectangle(bar.X + 8, bar.Y + 8, bar.Width - 16, bar.Height - 16), Green, 27, Math.Max(0.06f, fill), FillMethod.Horizontal);
        VectorPainter.Draw(VectorShape.Circle, new Rectangle(80, 1380, 150, 150), new Color(255, 255, 255, 40));
        VectorPainter.Draw(VectorShape.Circle, new Rectangle(80, 1380, 150, 150), Gold, 0, fill, FillMethod.Radial);
        VectorPainter.Draw(VectorShape.Star, new Rectangle(270, 1380, 150, 150), new Color(255, 255, 255, 40));
        VectorPainter.Draw(VectorShape.Star, new Rectangle(270, 1380, 150, 150), Yellow, 0, fill, FillMethod.Vertical);

        var button = new Rectangle(470, 1390, 530, 140);
        VectorPainter.RaisedPanel(button, 40, Green, 14);
        text.Draw("MAIN", new Vector2(button.X, button.Y), 64, new TextBox(button.Width, button.Height - 14, false, TextAlignX.Center, TextAlignY.Middle), true, White, pixelsPerUnit, new Color(0, 0, 0, 60));

        var wrapBox = new TextBox(920, 150, true, TextAlignX.Center, TextAlignY.Middle);
        VectorPainter.Panel(new Rectangle(80, 1570, 920, 150), 30, new Color(255, 255, 255, 24));
        text.Draw("Tebak judul lagu yang sedang diputar — pilih <b>satu</b> dari empat jawaban secepat mungkin!", new Vector2(80, 1570), 44, wrapBox, false, White, pixelsPerUnit);
    }
}
