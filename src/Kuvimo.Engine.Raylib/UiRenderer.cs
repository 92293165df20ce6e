using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Raylib_cs;
using Color = Kuvimo.Engine.Core.Color;
using Image = Kuvimo.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>Draws the engine's object tree: images (vector shapes and PNG textures), labels,
/// effects, particles, clipping, alpha and rotation. The tree is y-up; drawing is y-down.</summary>
public sealed class UiRenderer : IDisposable
{
    private const float H = CanvasView.CanvasHeight;

    private readonly TextPainter text;
    private readonly Dictionary<Sprite, Texture2D> textures = [];
    private readonly HashSet<Sprite> badTextures = [];
    private readonly List<Component> components = [];
    private float pixelsPerUnit = 1f;
    private Button? hovered;

    public UiRenderer(TextPainter text)
    {
        this.text = text;
    }

    /// <summary>Draws every top object in order (later ones on top).</summary>
    public void Draw(IReadOnlyList<GameObject> roots, float pixelsPerUnit, Button? hoveredButton = null)
    {
        this.pixelsPerUnit = pixelsPerUnit;
        hovered = hoveredButton;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawObject(roots[i], Matrix3x2.Identity, 1f);
        }
    }

    private void DrawObject(GameObject o, Matrix3x2 parentWorld, float alpha)
    {
        if (!o.activeInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var t = o.transform;
        var world = t.LocalMatrix * parentWorld;
        var comps = o.Components;
        Button? button = null;
        var clips = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { enabled: true } g:
                    alpha *= g.alpha;
                    break;
                case Button { enabled: true } b:
                    button = b;
                    break;
                case IClipper when comps[i].enabled:
                    clips = true;
                    break;
            }
        }

        if (alpha <= 0.002f)
        {
            return;
        }

        var r = t.rect;
        if (button is { IsPressed: true, interactable: true } && button.pressedScale != 1f)
        {
            // Shrink the pressed button and what it holds about its centre.
            var c = Vector2.Transform(new Vector2(r.x + (r.w / 2), r.y + (r.h / 2)), world);
            world *= Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(button.pressedScale) * Matrix3x2.CreateTranslation(c);
        }

        var box = Box.From(r, world);
        Shadow? shadow = null;
        Outline? outline = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Shadow { enabled: true } s:
                    shadow = s;
                    break;
                case Outline { enabled: true } ol:
                    outline = ol;
                    break;
            }
        }

        if (box.OnCanvas)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (!comp.enabled)
                {
                    continue;
                }

                switch (comp)
                {
                    case Image image:
                        DrawImage(image, box, alpha, button, shadow, outline);
                        break;
                    case Label label:
                        DrawLabel(label, box, alpha, button, shadow, outline);
                        break;
                }
            }
        }

        if (clips)
        {
            Clip.Push(box.Bounds);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawObject(children[i], world, alpha);
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ParticleBurst { enabled: true, isPlaying: true } burst)
            {
                DrawParticles(burst, box, alpha);
            }
        }

        if (clips)
        {
            Clip.Pop();
        }
    }

    private void DrawImage(Image image, Box box, float alpha, Button? button, Shadow? shadow, Outline? outline)
    {
        var colour = image.color;
        var ownButton = button != null && ReferenceEquals(button.targetGraphic, image);
        if (ownButton)
        {
            colour *= button!.CurrentTint;
            if (ReferenceEquals(button, hovered) && !button.IsPressed)
            {
                // Light faces dim a touch towards blue; the others light up.
                var light = (0.3f * colour.r) + (0.59f * colour.g) + (0.11f * colour.b) > 0.8f;
                colour = light
                    ? colour * new Color(0.9f, 0.94f, 1f)
                    : Color.Lerp(colour, Color.White with { a = colour.a }, 0.14f);
            }
        }

        colour = colour with { a = colour.a * alpha };
        if (colour.a <= 0.002f || (image.type == ImageType.Filled && image.fillAmount <= 0f))
        {
            return;
        }

        var sprite = image.sprite;
        var rect = box.Rect;
        var scale = box.Scale;
        var radius = (sprite?.CornerRadius ?? 0f) * scale;
        var shape = ShapeOf(sprite);
        var (fill, method) = image.type == ImageType.Filled ? (image.fillAmount, Method(image)) : (1f, FillMethod.None);
        var raised = ownButton && shape == VectorShape.RoundedPanel && method == FillMethod.None;

        VectorPainter.PushRotation(box.Center, box.Rotation);
        if (shadow != null && sprite?.IsTexture != true)
        {
            var d = shadow.effectDistance * scale;
            var sc = Convert(shadow.effectColor, alpha * image.color.a);
            VectorPainter.Draw(shape, new Rectangle(rect.X + d.X, rect.Y - d.Y, rect.Width, rect.Height), sc, radius, fill, method);
        }

        if (outline != null && sprite?.IsTexture != true)
        {
            var d = outline.effectDistance * scale;
            var grown = new Rectangle(rect.X - d, rect.Y - d, rect.Width + (2 * d), rect.Height + (2 * d));
            VectorPainter.Draw(shape, grown, Convert(outline.effectColor, alpha * image.color.a), radius + d, fill, method);
        }

        if (sprite is { IsTexture: true })
        {
            DrawTexture(sprite, image, rect, Convert(colour, 1f), fill, method);
        }
        else if (raised)
        {
            var depth = Math.Min(16f * scale, rect.Height * 0.12f);
            VectorPainter.RaisedPanel(rect, radius, Convert(colour, 1f), depth, button!.IsPressed);
        }
        else
        {
            VectorPainter.Draw(shape, rect, Convert(colour, 1f), radius, fill, method);
        }

        VectorPainter.PopRotation();
    }

    private void DrawLabel(Label label, Box box, float alpha, Button? button, Shadow? shadow, Outline? outline)
    {
        if (string.IsNullOrEmpty(label.text))
        {
            return;
        }

        var colour = label.color;
        if (button != null && ReferenceEquals(button.targetGraphic, label))
        {
            colour *= button.CurrentTint;
        }

        colour = colour with { a = colour.a * alpha };
        if (colour.a <= 0.002f)
        {
            return;
        }

        var (ax, ay) = Align(label.alignment);
        var rect = box.Rect;
        var tb = new TextBox(rect.Width, rect.Height, label.wrap, ax, ay);
        var size = label.fontSize * box.ScaleY;
        var options = new TextOptions(label.bestFit, label.minFontSize * box.ScaleY, label.richText, label.bold);
        var origin = new Vector2(rect.X, rect.Y);
        VectorPainter.PushRotation(box.Center, box.Rotation);
        if (outline != null)
        {
            var d = outline.effectDistance * box.Scale;
            var oc = Convert(outline.effectColor, alpha * label.color.a);
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                text.Draw(label.text, origin + new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d), size, tb, options, oc, pixelsPerUnit);
            }
        }

        if (shadow != null)
        {
            var d = shadow.effectDistance * box.Scale;
            text.Draw(label.text, origin + new Vector2(d.X, -d.Y), size, tb, options, Convert(shadow.effectColor, alpha * label.color.a), pixelsPerUnit);
        }

        text.Draw(label.text, origin, size, tb, options, Convert(colour, 1f), pixelsPerUnit);
        VectorPainter.PopRotation();
    }

    private static void DrawParticles(ParticleBurst burst, Box box, float alpha)
    {
        var shape = burst.sprite is { IsTexture: false } s ? ShapeOf(s) : VectorShape.Star;
        var origin = box.Center;
        foreach (ref readonly var p in burst.Particles)
        {
            var c = burst.ColorOf(p);
            var colour = Convert(c, alpha);
            if (colour.A == 0)
            {
                continue;
            }

            var at = new Vector2(origin.X + p.Position.X, origin.Y - p.Position.Y);
            var size = p.Size;
            VectorPainter.PushRotation(at, -p.Rotation);
            VectorPainter.Draw(shape, new Rectangle(at.X - (size / 2), at.Y - (size / 2), size, size), colour);
            VectorPainter.PopRotation();
        }
    }

    private void DrawTexture(Sprite sprite, Image image, Rectangle rect, RColor tint, float fill, FillMethod method)
    {
        if (!TryTexture(sprite, out var texture))
        {
            VectorPainter.Draw(VectorShape.Rectangle, rect, new RColor(255, 0, 255, (int)tint.A));
            return;
        }

        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = rect;
        if (image.preserveAspect && texture.Height > 0 && rect.Height > 0)
        {
            var aspect = (float)texture.Width / texture.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                dest = new Rectangle(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                dest = new Rectangle(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
            }
        }

        if (method is FillMethod.Horizontal or FillMethod.HorizontalFromRight or FillMethod.Vertical or FillMethod.VerticalFromTop && fill < 1f)
        {
            var cutDest = VectorPainter.Cut(dest, fill, method);
            var u0 = (cutDest.X - dest.X) / dest.Width;
            var v0 = (cutDest.Y - dest.Y) / dest.Height;
            src = new Rectangle(src.Width * u0, src.Height * v0, src.Width * (cutDest.Width / dest.Width), src.Height * (cutDest.Height / dest.Height));
            dest = cutDest;
        }
        else if (method == FillMethod.Radial && fill < 1f)
        {
            var cut = VectorPainter.Cut(dest, fill, FillMethod.Vertical);
            Clip.Push(cut);
            RL.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, tint);
            Clip.Pop();
            return;
        }

        RL.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, tint);
    }

    private unsafe bool TryTexture(Sprite sprite, out Texture2D texture)
    {
        if (textures.TryGetValue(sprite, out texture))
        {
            return true;
        }

        if (badTextures.Contains(sprite) || sprite.Png is null)
        {
            return false;
        }

        var image = RL.LoadImageFromMemory(".png", sprite.Png);
        if (image.Data == null || image.Width == 0)
        {
            Kuvimo.Engine.Logging.Log.Warning($"picture {sprite.Name} is not a readable PNG");
            badTextures.Add(sprite);
            return false;
        }

        texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        textures[sprite] = texture;
        return true;
    }

    internal static VectorShape ShapeOf(Sprite? sprite) => sprite?.Shape switch
    {
        null => VectorShape.Rectangle,
        ShapeKind.Rect => VectorShape.Rectangle,
        ShapeKind.RoundedRect => VectorShape.RoundedPanel,
        ShapeKind.Circle => VectorShape.Circle,
        ShapeKind.Star => VectorShape.Star,
        ShapeKind.Heart => VectorShape.Heart,
        ShapeKind.Coin => VectorShape.Coin,
        ShapeKind.Lock => VectorShape.Lock,
        ShapeKind.Check => VectorShape.Check,
        ShapeKind.Cross => VectorShape.Cross,
        ShapeKind.Play => VectorShape.Play,
        ShapeKind.Pause => VectorShape.Pause,
        ShapeKind.Arrow => VectorShape.Arrow,
        ShapeKind.Note => VectorShape.Note,
        ShapeKind.Speaker => VectorShape.Speaker,
        ShapeKind.Gear => VectorShape.Gear,
        ShapeKind.Home => VectorShape.Home,
        ShapeKind.Restart => VectorShape.Restart,
        ShapeKind.Share => VectorShape.Share,
        ShapeKind.Hint => VectorShape.Hint,
        ShapeKind.Trophy => VectorShape.Trophy,
        ShapeKind.Gift => VectorShape.Gift,
        _ => VectorShape.Rectangle,
    };

    internal static FillMethod Method(Image image) => image.fillMethod switch
    {
        UI.FillMethod.Horizontal => image.fillOrigin == 1 ? FillMethod.HorizontalFromRight : FillMethod.Horizontal,
        UI.FillMethod.Vertical => image.fillOrigin == 1 ? FillMethod.VerticalFromTop : FillMethod.Vertical,
        _ => FillMethod.Radial,
    };

    internal static (TextAlignX, TextAlignY) Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (TextAlignX.Left, TextAlignY.Top),
        TextAnchor.UpperCenter => (TextAlignX.Center, TextAlignY.Top),
        TextAnchor.UpperRight => (TextAlignX.Right, TextAlignY.Top),
        TextAnchor.MiddleLeft => (TextAlignX.Left, TextAlignY.Middle),
        TextAnchor.MiddleRight => (TextAlignX.Right, TextAlignY.Middle),
        TextAnchor.LowerLeft => (TextAlignX.Left, TextAlignY.Bottom),
        TextAnchor.LowerCenter => (TextAlignX.Center, TextAlignY.Bottom),
        TextAnchor.LowerRight => (TextAlignX.Right, TextAlignY.Bottom),
        _ => (TextAlignX.Center, TextAlignY.Middle),
    };

    internal static RColor Convert(Color c, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * alpha * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            RL.UnloadTexture(texture);
        }

        textures.Clear();
    }

    /// <summary>An object's rectangle in y-down canvas units: unrotated rectangle about its centre,
    /// plus the rotation (clockwise on screen) and scale of its world transform.</summary>
    internal readonly record struct Box(Rectangle Rect, Vector2 Center, float Rotation, float ScaleX, float ScaleY, Rectangle Bounds)
    {
        public float Scale => (ScaleX + ScaleY) / 2f;

        public bool OnCanvas =>
            Bounds.X < CanvasView.CanvasWidth && Bounds.Y < H && Bounds.X + Bounds.Width > 0 && Bounds.Y + Bounds.Height > 0;

        public static Box From((float x, float y, float w, float h) r, Matrix3x2 world)
        {
            var sx = MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12));
            var sy = MathF.Sqrt((world.M21 * world.M21) + (world.M22 * world.M22));
            var angle = MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
            var c = Vector2.Transform(new Vector2(r.x + (r.w / 2), r.y + (r.h / 2)), world);
            var center = new Vector2(c.X, H - c.Y);
            var w = r.w * sx;
            var h = r.h * sy;
            var rect = new Rectangle(center.X - (w / 2), center.Y - (h / 2), w, h);

            // Axis-aligned bounds of the turned rectangle, for clipping and culling.
            var p0 = Vector2.Transform(new Vector2(r.x, r.y), world);
            var p1 = Vector2.Transform(new Vector2(r.x + r.w, r.y), world);
            var p2 = Vector2.Transform(new Vector2(r.x, r.y + r.h), world);
            var p3 = Vector2.Transform(new Vector2(r.x + r.w, r.y + r.h), world);
            var minX = Math.Min(Math.Min(p0.X, p1.X), Math.Min(p2.X, p3.X));
            var maxX = Math.Max(Math.Max(p0.X, p1.X), Math.Max(p2.X, p3.X));
            var minY = Math.Min(Math.Min(p0.Y, p1.Y), Math.Min(p2.Y, p3.Y));
            var maxY = Math.Max(Math.Max(p0.Y, p1.Y), Math.Max(p2.Y, p3.Y));
            var bounds = new Rectangle(minX, H - maxY, maxX - minX, maxY - minY);
            return new Box(rect, center, -angle, sx, sy, bounds);
        }
    }
}
