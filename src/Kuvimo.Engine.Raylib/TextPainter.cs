using System.Numerics;
using Raylib_cs;

namespace Kuvimo.Engine.Raylib;

/// <summary>Lays out and draws label text in the bundled font. Layouts are cached by their
/// inputs, so a label that does not change costs no allocation per frame.</summary>
public sealed class TextPainter
{
    private const int CacheLimit = 2048;

    private readonly FontLibrary fonts;
    private readonly Dictionary<Key, TextLayout> cache = [];

    public TextPainter(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    public FontLibrary Fonts => fonts;

    public TextLayout Layout(string text, float fontSize, TextBox box, bool bold) =>
        Layout(text, fontSize, box, new TextOptions(Bold: bold));

    public TextLayout Layout(string text, float fontSize, TextBox box, TextOptions options)
    {
        var key = new Key(text, fontSize, box, options);
        if (cache.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (cache.Count >= CacheLimit)
        {
            cache.Clear();
        }

        layout = TextLayout.Create(text, fontSize, box, fonts, options);
        cache[key] = layout;
        return layout;
    }

    /// <summary>Draws text in the box whose top-left corner is <paramref name="origin"/> (canvas
    /// units, y-down). Rotation is applied by the caller.</summary>
    public void Draw(string text, Vector2 origin, float fontSize, TextBox box, bool bold, Color colour, float pixelsPerUnit, Color? shadow = null) =>
        Draw(text, origin, fontSize, box, new TextOptions(Bold: bold), colour, pixelsPerUnit, shadow);

    public void Draw(string text, Vector2 origin, float fontSize, TextBox box, TextOptions options, Color colour, float pixelsPerUnit, Color? shadow = null)
    {
        if (string.IsNullOrEmpty(text) || colour.A == 0)
        {
            return;
        }

        var layout = Layout(text, fontSize, box, options);
        var size = layout.FontSize;
        if (shadow is { } s && s.A > 0)
        {
            var offset = new Vector2(0, Math.Max(2f, size * 0.06f));
            var glyphs = layout.Glyphs;
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                fonts.DrawGlyph(g.Bold, g.Codepoint, origin + new Vector2(g.X, g.Y) + offset, size, pixelsPerUnit, s);
            }
        }

        var all = layout.Glyphs;
        for (var i = 0; i < all.Count; i++)
        {
            var g = all[i];
            var c = g.Rgba == 0 ? colour : FromRgba(g.Rgba, colour.A);
            fonts.DrawGlyph(g.Bold, g.Codepoint, origin + new Vector2(g.X, g.Y), size, pixelsPerUnit, c);
        }
    }

    private static Color FromRgba(uint rgba, byte alpha) => new(
        (byte)(rgba >> 24),
        (byte)(rgba >> 16),
        (byte)(rgba >> 8),
        (byte)((rgba & 0xFF) * alpha / 255));

    private readonly record struct Key(string Text, float Size, TextBox Box, TextOptions Options);
}
