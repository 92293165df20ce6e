using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>Draws the vector pictures with Raylib shapes. Coordinates are canvas units with y
/// down (the caller flips the engine's y-up canvas); the window's camera maps them to pixels.
/// Every picture fits its rectangle and takes the tint's alpha.</summary>
public static unsafe class VectorPainter
{
    private const int MaxPoints = 160;

    /// <summary>Rotates what is drawn until the matching <see cref="PopRotation"/>, clockwise on
    /// screen by <paramref name="degrees"/>, about <paramref name="pivot"/>.</summary>
    public static void PushRotation(Vector2 pivot, float degrees)
    {
        Rlgl.PushMatrix();
        if (degrees != 0)
        {
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(degrees, 0, 0, 1);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        }
    }

    public static void PopRotation() => Rlgl.PopMatrix();

    public static void Draw(VectorShape shape, Rectangle r, Color tint, float cornerRadius = 24f, float fill = 1f, FillMethod method = FillMethod.None)
    {
        if (tint.A == 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        fill = Math.Clamp(fill, 0f, 1f);
        if (method != FillMethod.None && fill <= 0f)
        {
            return;
        }

        if (method != FillMethod.None && fill < 1f)
        {
            if (method == FillMethod.Radial)
            {
                DrawRadial(shape, r, tint, cornerRadius, fill);
                return;
            }

            if (shape is VectorShape.Rectangle or VectorShape.RoundedPanel)
            {
                // A bar keeps its rounded ends as it grows.
                DrawWhole(shape, Cut(r, fill, method), tint, cornerRadius);
                return;
            }

            Clip.Push(Cut(r, fill, method));
            DrawWhole(shape, r, tint, cornerRadius);
            Clip.Pop();
            return;
        }

        DrawWhole(shape, r, tint, cornerRadius);
    }

    internal static Rectangle Cut(Rectangle r, float fill, FillMethod method) => method switch
    {
        FillMethod.Horizontal => new Rectangle(r.X, r.Y, r.Width * fill, r.Height),
        FillMethod.HorizontalFromRight => new Rectangle(r.X + (r.Width * (1 - fill)), r.Y, r.Width * fill, r.Height),
        FillMethod.Vertical => new Rectangle(r.X, r.Y + (r.Height * (1 - fill)), r.Width, r.Height * fill),
        FillMethod.VerticalFromTop => new Rectangle(r.X, r.Y, r.Width, r.Height * fill),
        _ => r,
    };

    private static void DrawWhole(VectorShape shape, Rectangle r, Color c, float radius)
    {
        switch (shape)
        {
            case VectorShape.Rectangle:
                RL.DrawRectangleRec(r, c);
                break;
            case VectorShape.RoundedPanel:
                Panel(r, radius, c);
                break;
            case VectorShape.Circle:
                Ellipse(Center(r), r.Width / 2, r.Height / 2, c);
                break;
            case VectorShape.Ring:
                Ring(r, c);
                break;
            case VectorShape.Star:
                Star(r, c);
                break;
            case VectorShape.Heart:
                Heart(r, c);
                break;
            case VectorShape.Coin:
                Coin(r, c);
                break;
            case VectorShape.Lock:
                Lock(r, c);
                break;
            case VectorShape.Check:
                Check(r, c);
                break;
            case VectorShape.Cross:
                Cross(r, c);
                break;
            case VectorShape.Play:
                Play(r, c);
                break;
            case VectorShape.Pause:
                Pause(r, c);
                break;
            case VectorShape.Arrow:
                Arrow(r, c);
                break;
            case VectorShape.Note:
                Note(r, c);
                break;
            case VectorShape.Speaker:
                Speaker(r, c, false);
                break;
            case VectorShape.SpeakerMuted:
                Speaker(r, c, true);
                break;
            case VectorShape.Gear:
                Gear(r, c);
                break;
            case VectorShape.Home:
                Home(r, c);
                break;
            case VectorShape.Restart:
                Restart(r, c);
                break;
            case VectorShape.Share:
                Share(r, c);
                break;
            case VectorShape.Hint:
                Hint(r, c);
                break;
            case VectorShape.Trophy:
                Trophy(r, c);
                break;
            case VectorShape.Gift:
                Gift(r, c);
                break;
        }
    }

    /// <summary>A rounded rectangle whose corner radius is in canvas units (clamped to half the
    /// shorter side).</summary>
    public static void Panel(Rectangle r, float radius, Color c)
    {
        var shorter = Math.Min(r.Width, r.Height);
        if (radius <= 0 || shorter <= 0)
        {
            RL.DrawRectangleRec(r, c);
            return;
        }

        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        RL.DrawRectangleRounded(r, roundness, Segments(radius), c);
    }

    /// <summary>A raised panel: a darker lip below, the face, and a soft gloss on its top half.</summary>
    public static void RaisedPanel(Rectangle r, float radius, Color face, float depth, bool pressed = false)
    {
        var lip = Shade(face, 0.72f);
        Panel(new Rectangle(r.X, r.Y + depth, r.Width, r.Height - depth), radius, lip);

        // Pressed, the face sinks most of the way onto its lip.
        var sink = pressed ? depth * 0.7f : 0f;
        var top = new Rectangle(r.X, r.Y + sink, r.Width, r.Height - depth);
        Panel(top, radius, face);
        var gloss = new Color((byte)255, (byte)255, (byte)255, (byte)(face.A * 0.16f));
        var inset = Math.Min(radius * 0.35f, top.Height * 0.1f);
        Panel(new Rectangle(top.X + inset, top.Y + inset, top.Width - (2 * inset), (top.Height / 2) - inset), Math.Max(0, radius - inset), gloss);
    }

    public static void Ellipse(Vector2 center, float rx, float ry, Color c, float startDeg = 0, float endDeg = 360)
    {
        var segments = Math.Clamp(Segments(Math.Max(rx, ry)) * 4, 12, MaxPoints - 2);
        var points = stackalloc Vector2[MaxPoints];
        points[0] = center;
        var span = endDeg - startDeg;
        var count = Math.Max(2, (int)MathF.Ceiling(segments * Math.Abs(span) / 360f));
        for (var i = 0; i <= count; i++)
        {
            // Angles from twelve o'clock, clockwise on screen.
            var a = (startDeg + (span * i / count)) * MathF.PI / 180f;
            points[i + 1] = new Vector2(center.X + (MathF.Sin(a) * rx), center.Y - (MathF.Cos(a) * ry));
        }

        RL.DrawTriangleFan(points, count + 2, c);
    }

    private static void Ring(Rectangle r, Color c)
    {
        var center = Center(r);
        var outer = Math.Min(r.Width, r.Height) / 2;
        RL.DrawRing(center, outer * 0.72f, outer, 0, 360, Segments(outer) * 4, c);
    }

    private static void Star(Rectangle r, Color c)
    {
        var center = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.53f));
        var rx = r.Width / 2;
        var ry = r.Height / 2;
        var points = stackalloc Vector2[12];
        points[0] = center;
        for (var i = 0; i <= 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var k = i % 2 == 0 ? 1f : 0.5f;
            points[i + 1] = new Vector2(center.X + (MathF.Sin(a) * rx * k), center.Y - (MathF.Cos(a) * ry * k * 1.06f));
        }

        RL.DrawTriangleFan(points, 12, c);
    }

    private static void Heart(Rectangle r, Color c)
    {
        // The classic parametric heart, scaled into the box; it is star-shaped about its middle.
        const int n = 72;
        var points = stackalloc Vector2[n + 2];
        var center = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.42f));
        points[0] = center;
        for (var i = 0; i <= n; i++)
        {
            var t = i * 2f * MathF.PI / n;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2 * t)) - (2f * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            points[i + 1] = new Vector2(r.X + ((x + 16.5f) / 33f * r.Width), r.Y + ((12.5f - y) / 30f * r.Height));
        }

        RL.DrawTriangleFan(points, n + 2, c);
    }

    private static void Coin(Rectangle r, Color tint)
    {
        var center = Center(r);
        var rx = r.Width / 2;
        var ry = r.Height / 2;
        Ellipse(center with { Y = center.Y + (ry * 0.06f) }, rx, ry * 0.97f, Mul(new Color(196, 120, 20, 255), tint));
        Ellipse(center, rx * 0.97f, ry * 0.93f, Mul(new Color(232, 160, 40, 255), tint));
        Ellipse(center, rx * 0.8f, ry * 0.77f, Mul(new Color(253, 190, 62, 255), tint));
        Ellipse(center with { Y = center.Y - (ry * 0.05f) }, rx * 0.7f, ry * 0.62f, Mul(new Color(255, 214, 102, 255), tint));
        var starBox = new Rectangle(center.X - (rx * 0.42f), center.Y - (ry * 0.44f), rx * 0.84f, ry * 0.84f);
        Star(starBox, Mul(new Color(214, 138, 24, 255), tint));
    }

    private static void Lock(Rectangle r, Color c)
    {
        var w = r.Width;
        var h = r.Height;
        var body = new Rectangle(r.X + (w * 0.12f), r.Y + (h * 0.42f), w * 0.76f, h * 0.56f);
        var shackleCenter = new Vector2(r.X + (w / 2), r.Y + (h * 0.42f));
        var outer = w * 0.3f;
        var thickness = w * 0.11f;
        var shackleHeight = h * 0.12f;
        RL.DrawRing(shackleCenter with { Y = shackleCenter.Y - shackleHeight }, outer - thickness, outer, 180, 360, Segments(outer) * 3, c);
        RL.DrawRectangleRec(new Rectangle(shackleCenter.X - outer, shackleCenter.Y - shackleHeight - 0.5f, thickness, shackleHeight + 1), c);
        RL.DrawRectangleRec(new Rectangle(shackleCenter.X + outer - thickness, shackleCenter.Y - shackleHeight - 0.5f, thickness, shackleHeight + 1), c);
        Panel(body, w * 0.12f, c);
        var hole = Shade(c, 0.55f);
        var holeCenter = new Vector2(r.X + (w / 2), body.Y + (body.Height * 0.42f));
        Ellipse(holeCenter, w * 0.085f, w * 0.085f, hole);
        RL.DrawRectangleRec(new Rectangle(holeCenter.X - (w * 0.035f), holeCenter.Y, w * 0.07f, body.Height * 0.3f), hole);
    }

    private static void Check(Rectangle r, Color c)
    {
        var t = Math.Min(r.Width, r.Height) * 0.17f;
        Stroke(c, t, P(r, 0.14f, 0.54f), P(r, 0.4f, 0.8f), P(r, 0.88f, 0.24f));
    }

    private static void Cross(Rectangle r, Color c)
    {
        var t = Math.Min(r.Width, r.Height) * 0.17f;
        Stroke(c, t, P(r, 0.18f, 0.18f), P(r, 0.82f, 0.82f));
        Stroke(c, t, P(r, 0.82f, 0.18f), P(r, 0.18f, 0.82f));
    }

    private static void Play(Rectangle r, Color c)
    {
        var round = Math.Min(r.Width, r.Height) * 0.06f;
        var a = P(r, 0.24f, 0.12f);
        var b = P(r, 0.24f, 0.88f);
        var d = P(r, 0.9f, 0.5f);
        RL.DrawTriangle(a, b, d, c);

        // Soft corners.
        Stroke(c, round * 2, a, b, d, a);
    }

    private static void Pause(Rectangle r, Color c)
    {
        var w = r.Width;
        var radius = w * 0.08f;
        Panel(new Rectangle(r.X + (w * 0.18f), r.Y + (r.Height * 0.12f), w * 0.22f, r.Height * 0.76f), radius, c);
        Panel(new Rectangle(r.X + (w * 0.6f), r.Y + (r.Height * 0.12f), w * 0.22f, r.Height * 0.76f), radius, c);
    }

    /// <summary>Points right; rotate it for the other directions.</summary>
    private static void Arrow(Rectangle r, Color c)
    {
        var t = r.Height * 0.2f;
        Stroke(c, t, P(r, 0.14f, 0.5f), P(r, 0.72f, 0.5f));
        var tip = P(r, 0.9f, 0.5f);
        RL.DrawTriangle(P(r, 0.52f, 0.14f), P(r, 0.52f, 0.86f), tip, c);
        Stroke(c, t * 0.5f, P(r, 0.52f, 0.14f), tip, P(r, 0.52f, 0.86f), P(r, 0.52f, 0.14f));
    }

    private static void Note(Rectangle r, Color c)
    {
        var w = r.Width;
        var h = r.Height;
        var stem = w * 0.09f;
        var left = P(r, 0.29f, 0.8f);
        var right = P(r, 0.77f, 0.7f);
        TiltedEllipse(left, w * 0.17f, h * 0.12f, -22f, c);
        TiltedEllipse(right, w * 0.17f, h * 0.12f, -22f, c);
        var leftStemX = left.X + (w * 0.12f);
        var rightStemX = right.X + (w * 0.12f);
        RL.DrawRectangleRec(new Rectangle(leftStemX, r.Y + (h * 0.2f), stem, left.Y - (r.Y + (h * 0.2f))), c);
        RL.DrawRectangleRec(new Rectangle(rightStemX, r.Y + (h * 0.1f), stem, right.Y - (r.Y + (h * 0.1f))), c);
        var beam = h * 0.14f;
        var a = new Vector2(leftStemX, r.Y + (h * 0.2f));
        var b = new Vector2(rightStemX + stem, r.Y + (h * 0.1f));
        RL.DrawTriangle(a, a with { Y = a.Y + beam }, b, c);
        RL.DrawTriangle(b, a with { Y = a.Y + beam }, b with { Y = b.Y + beam }, c);
    }

    private static void Speaker(Rectangle r, Color c, bool muted)
    {
        var w = r.Width;
        var h = r.Height;
        Panel(new Rectangle(r.X + (w * 0.08f), r.Y + (h * 0.34f), w * 0.22f, h * 0.32f), w * 0.04f, c);
        var a = P(r, 0.26f, 0.34f);
        var b = P(r, 0.52f, 0.12f);
        var d = P(r, 0.52f, 0.88f);
        var e = P(r, 0.26f, 0.66f);
        RL.DrawTriangle(a, b, d, c);
        RL.DrawTriangle(a, d, e, c);
        if (muted)
        {
            var t = Math.Min(w, h) * 0.09f;
            Stroke(c, t, P(r, 0.64f, 0.36f), P(r, 0.9f, 0.64f));
            Stroke(c, t, P(r, 0.9f, 0.36f), P(r, 0.64f, 0.64f));
            return;
        }

        var center = P(r, 0.48f, 0.5f);
        var unit = Math.Min(w, h);
        RL.DrawRing(center, unit * 0.17f, unit * 0.25f, -40, 40, 16, c);
        RL.DrawRing(center, unit * 0.32f, unit * 0.40f, -45, 45, 20, c);
    }

    private static void Gear(Rectangle r, Color c)
    {
        var center = Center(r);
        var unit = Math.Min(r.Width, r.Height);
        var outer = unit * 0.36f;
        RL.DrawRing(center, unit * 0.15f, outer, 0, 360, 36, c);
        var tooth = unit * 0.16f;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            PushRotation(center, angle);
            RL.DrawRectangleRec(new Rectangle(center.X - (tooth / 2), center.Y - (unit * 0.48f), tooth, unit * 0.16f), c);
            PopRotation();
        }
    }

    private static void Home(Rectangle r, Color c)
    {
        RL.DrawTriangle(P(r, 0.5f, 0.08f), P(r, 0.06f, 0.5f), P(r, 0.94f, 0.5f), c);
        RL.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.18f), r.Y + (r.Height * 0.46f), r.Width * 0.64f, r.Height * 0.46f), c);
        Panel(new Rectangle(r.X + (r.Width * 0.41f), r.Y + (r.Height * 0.62f), r.Width * 0.18f, r.Height * 0.3f), r.Width * 0.04f, Shade(c, 0.6f));
    }

    private static void Restart(Rectangle r, Color c)
    {
        var center = Center(r);
        var unit = Math.Min(r.Width, r.Height);
        var outer = unit * 0.4f;
        var inner = unit * 0.27f;

        // An arc from one o'clock round to eleven, with the head at its end.
        RL.DrawRing(center, inner, outer, -30, 240, 40, c);
        var mid = (inner + outer) / 2;
        var endAngle = -30f * MathF.PI / 180f;
        var end = new Vector2(center.X + (MathF.Cos(endAngle) * mid), center.Y + (MathF.Sin(endAngle) * mid));
        var radial = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle));
        var along = new Vector2(radial.Y, -radial.X);
        var half = unit * 0.19f;
        RL.DrawTriangle(end + (radial * half), end - (radial * half), end + (along * half * 1.1f), c);
    }

    private static void Share(Rectangle r, Color c)
    {
        var unit = Math.Min(r.Width, r.Height);
        var a = P(r, 0.72f, 0.22f);
        var b = P(r, 0.26f, 0.5f);
        var d = P(r, 0.72f, 0.78f);
        Stroke(c, unit * 0.08f, a, b, d);
        Ellipse(a, unit * 0.14f, unit * 0.14f, c);
        Ellipse(b, unit * 0.14f, unit * 0.14f, c);
        Ellipse(d, unit * 0.14f, unit * 0.14f, c);
    }

    private static void Hint(Rectangle r, Color c)
    {
        var unit = Math.Min(r.Width, r.Height);
        var bulb = P(r, 0.5f, 0.4f);
        Ellipse(bulb, unit * 0.3f, unit * 0.3f, c);
        RL.DrawTriangle(P(r, 0.3f, 0.55f), P(r, 0.7f, 0.55f), P(r, 0.5f, 0.78f), c);
        var band = Shade(c, 0.7f);
        Panel(new Rectangle(r.X + (r.Width * 0.35f), r.Y + (r.Height * 0.7f), r.Width * 0.3f, r.Height * 0.09f), unit * 0.03f, band);
        Panel(new Rectangle(r.X + (r.Width * 0.38f), r.Y + (r.Height * 0.81f), r.Width * 0.24f, r.Height * 0.09f), unit * 0.03f, band);
        Ellipse(P(r, 0.4f, 0.32f), unit * 0.07f, unit * 0.07f, new Color((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.5f)));
    }

    private static void Trophy(Rectangle r, Color c)
    {
        var unit = Math.Min(r.Width, r.Height);
        var handle = unit * 0.07f;
        RL.DrawRing(P(r, 0.24f, 0.3f), (unit * 0.14f) - handle, unit * 0.14f, 90, 270, 16, c);
        RL.DrawRing(P(r, 0.76f, 0.3f), (unit * 0.14f) - handle, unit * 0.14f, -90, 90, 16, c);
        RL.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.24f), r.Y + (r.Height * 0.1f), r.Width * 0.52f, r.Height * 0.2f), c);
        Ellipse(P(r, 0.5f, 0.3f), r.Width * 0.26f, r.Height * 0.28f, c, 90, 270);
        RL.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.44f), r.Y + (r.Height * 0.55f), r.Width * 0.12f, r.Height * 0.2f), c);
        Panel(new Rectangle(r.X + (r.Width * 0.26f), r.Y + (r.Height * 0.74f), r.Width * 0.48f, r.Height * 0.16f), unit * 0.04f, Shade(c, 0.8f));
        Star(new Rectangle(r.X + (r.Width * 0.4f), r.Y + (r.Height * 0.16f), r.Width * 0.2f, r.Height * 0.2f), Shade(c, 0.7f));
    }

    private static void Gift(Rectangle r, Color c)
    {
        var unit = Math.Min(r.Width, r.Height);
        var ribbon = Shade(c, 0.65f);
        Panel(new Rectangle(r.X + (r.Width * 0.14f), r.Y + (r.Height * 0.44f), r.Width * 0.72f, r.Height * 0.48f), unit * 0.05f, c);
        Panel(new Rectangle(r.X + (r.Width * 0.08f), r.Y + (r.Height * 0.3f), r.Width * 0.84f, r.Height * 0.17f), unit * 0.05f, c);
        RL.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.44f), r.Y + (r.Height * 0.3f), r.Width * 0.12f, r.Height * 0.62f), ribbon);
        RL.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.14f), r.Y + (r.Height * 0.47f), r.Width * 0.72f, r.Height * 0.05f), ribbon);
        TiltedEllipse(P(r, 0.37f, 0.22f), unit * 0.13f, unit * 0.07f, 30, ribbon);
        TiltedEllipse(P(r, 0.63f, 0.22f), unit * 0.13f, unit * 0.07f, -30, ribbon);
    }

    private static void DrawRadial(VectorShape shape, Rectangle r, Color c, float radius, float fill)
    {
        if (shape is VectorShape.Circle or VectorShape.Rectangle or VectorShape.RoundedPanel)
        {
            // A circle wedge reaches the corners of a square, so rectangles clip it to themselves.
            var reach = MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) / 2;
            var rx = shape == VectorShape.Circle ? r.Width / 2 : reach;
            var ry = shape == VectorShape.Circle ? r.Height / 2 : reach;
            if (shape != VectorShape.Circle)
            {
                Clip.Push(r);
            }

            Ellipse(Center(r), rx, ry, c, 0, 360 * fill);
            if (shape != VectorShape.Circle)
            {
                Clip.Pop();
            }

            return;
        }

        if (shape == VectorShape.Ring)
        {
            var outer = Math.Min(r.Width, r.Height) / 2;

            // DrawRing measures from three o'clock, counter-clockwise in y-down space.
            RL.DrawRing(Center(r), outer * 0.72f, outer, -90, -90 + (360 * fill), Segments(outer) * 4, c);
            return;
        }

        Clip.Push(Cut(r, fill, FillMethod.Vertical));
        DrawWhole(shape, r, c, radius);
        Clip.Pop();
    }

    private static void TiltedEllipse(Vector2 center, float rx, float ry, float degrees, Color c)
    {
        PushRotation(center, degrees);
        Ellipse(center, rx, ry, c);
        PopRotation();
    }

    /// <summary>A thick polyline with round joints and caps.</summary>
    private static void Stroke(Color c, float thickness, params ReadOnlySpan<Vector2> points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            RL.DrawLineEx(points[i], points[i + 1], thickness, c);
        }

        // Joints drawn over the segments would double the alpha; only opaque strokes get them.
        if (c.A == 255)
        {
            foreach (var p in points)
            {
                RL.DrawCircleV(p, thickness / 2, c);
            }
        }
    }

    private static Vector2 P(Rectangle r, float u, float v) => new(r.X + (r.Width * u), r.Y + (r.Height * v));

    private static Vector2 Center(Rectangle r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 6, 24);

    public static Color Shade(Color c, float k) =>
        new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    public static Color Mul(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color WithAlpha(Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
