using System.Globalization;

namespace Kuvimo.Engine.Raylib;

public enum TextAlignX
{
    Left,
    Center,
    Right,
}

public enum TextAlignY
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Glyph widths of the two faces, per unit of font size, so layout can be computed
/// (and tested) without a window.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a glyph at font size 1.</summary>
    float Advance(int codepoint, bool bold);

    /// <summary>Distance between baselines at font size 1.</summary>
    float LineHeight { get; }
}

/// <summary>One glyph of a laid-out text: its position relative to the top-left corner of the box
/// (y-down), its face and an optional colour from rich text (0 = the label's colour).</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, bool Bold, uint Rgba);

public readonly record struct TextBox(float Width, float Height, bool Wrap, TextAlignX AlignX, TextAlignY AlignY);

/// <summary>How a label's text is read and fitted. With <see cref="BestFit"/> a text too big for its
/// box shrinks, first to <see cref="MinFontSize"/>, and further if it still would spill over.</summary>
public readonly record struct TextOptions(bool BestFit = true, float MinFontSize = 0f, bool RichText = true, bool Bold = false);

/// <summary>Text broken into lines and glyphs in a box. A text that does not fit its box is laid
/// out again at a smaller size, so it never spills over.</summary>
public sealed class TextLayout
{
    private const float MinimumShrink = 0.2f;

    private TextLayout(PlacedGlyph[] glyphs, float fontSize, float width, float height, int lines)
    {
        Glyphs = glyphs;
        FontSize = fontSize;
        Width = width;
        Height = height;
        LineCount = lines;
    }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    /// <summary>The size actually used (smaller than asked when the text had to shrink).</summary>
    public float FontSize { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    public float Height { get; }

    public int LineCount { get; }

    public static TextLayout Create(string text, float fontSize, TextBox box, IGlyphMetrics metrics, bool bold = false) =>
        Create(text, fontSize, box, metrics, new TextOptions(Bold: bold));

    public static TextLayout Create(string text, float fontSize, TextBox box, IGlyphMetrics metrics, TextOptions options)
    {
        var runs = options.RichText ? RichText.Parse(text, options.Bold) : RichText.Plain(text, options.Bold);
        var size = Math.Max(0.01f, fontSize);
        var lines = Break(runs, size, box, metrics, false);
        if (options.BestFit && box.Width > 0 && box.Height > 0 && !Fits(lines, size, box, metrics))
        {
            var floor = options.MinFontSize > 0 ? Math.Min(options.MinFontSize, size) : size * MinimumShrink;
            lines = Shrink(runs, ref size, floor, box, metrics);
            if (!Fits(lines, size, box, metrics))
            {
                // Still too big at the smallest size asked for: break long words, then go smaller.
                lines = Break(runs, size, box, metrics, true);
                if (!Fits(lines, size, box, metrics))
                {
                    lines = Shrink(runs, ref size, fontSize * MinimumShrink * 0.5f, box, metrics, true);
                }
            }
        }

        return Place(lines, size, box, metrics);
    }

    private static List<Line> Shrink(List<Styled> runs, ref float size, float floor, TextBox box, IGlyphMetrics metrics, bool splitWords = false)
    {
        var lines = Break(runs, size, box, metrics, splitWords);
        while (size > floor && !Fits(lines, size, box, metrics))
        {
            size = Math.Max(floor, size * 0.92f);
            lines = Break(runs, size, box, metrics, splitWords);
        }

        return lines;
    }

    private static bool Fits(List<Line> lines, float size, TextBox box, IGlyphMetrics metrics)
    {
        var height = lines.Count * metrics.LineHeight * size;
        if (height > box.Height + 0.5f)
        {
            return false;
        }

        foreach (var line in lines)
        {
            if (line.Width > box.Width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private static List<Line> Break(List<Styled> chars, float size, TextBox box, IGlyphMetrics metrics, bool splitWords)
    {
        var lines = new List<Line>();
        var current = new Line();
        var wordStart = 0;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                lines.Add(current);
                current = new Line();
                wordStart = 0;
                continue;
            }

            var advance = metrics.Advance(c.Codepoint, c.Bold) * size;
            if (c.Codepoint == ' ')
            {
                current.Chars.Add(c with { Advance = advance });
                current.Width += advance;
                wordStart = current.Chars.Count;
                continue;
            }

            if (box.Wrap && box.Width > 0 && current.Width + advance > box.Width + 0.5f && current.Chars.Count > 0 && (wordStart > 0 || splitWords))
            {
                var next = new Line();
                if (wordStart > 0)
                {
                    // Carry the word that does not fit over to the next line.
                    for (var k = wordStart; k < current.Chars.Count; k++)
                    {
                        next.Chars.Add(current.Chars[k]);
                        next.Width += current.Chars[k].Advance;
                    }

                    current.Chars.RemoveRange(wordStart, current.Chars.Count - wordStart);
                    current.Width = 0;
                    foreach (var kept in current.Chars)
                    {
                        current.Width += kept.Advance;
                    }
                }

                lines.Add(current);
                current = next;
                wordStart = 0;
            }

            current.Chars.Add(c with { Advance = advance });
            current.Width += advance;
        }

        lines.Add(current);
        foreach (var line in lines)
        {
            // Trailing spaces take no room at the end of a line.
            while (line.Chars.Count > 0 && line.Chars[^1].Codepoint == ' ')
            {
                line.Width -= line.Chars[^1].Advance;
                line.Chars.RemoveAt(line.Chars.Count - 1);
            }
        }

        return lines;
    }

    private static TextLayout Place(List<Line> lines, float size, TextBox box, IGlyphMetrics metrics)
    {
        var lineHeight = metrics.LineHeight * size;
        var height = lines.Count * lineHeight;
        var top = box.AlignY switch
        {
            TextAlignY.Middle => (box.Height - height) / 2f,
            TextAlignY.Bottom => box.Height - height,
            _ => 0f,
        };
        var glyphs = new List<PlacedGlyph>();
        var widest = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            widest = Math.Max(widest, line.Width);
            var x = box.AlignX switch
            {
                TextAlignX.Center => (box.Width - line.Width) / 2f,
                TextAlignX.Right => box.Width - line.Width,
                _ => 0f,
            };
            var y = top + (l * lineHeight);
            foreach (var c in line.Chars)
            {
                if (c.Codepoint != ' ')
                {
                    glyphs.Add(new PlacedGlyph(c.Codepoint, x, y, c.Bold, c.Rgba));
                }

                x += c.Advance;
            }
        }

        return new TextLayout(glyphs.ToArray(), size, widest, height, lines.Count);
    }

    private sealed class Line
    {
        public List<Styled> Chars { get; } = [];

        public float Width { get; set; }
    }

    internal readonly record struct Styled(int Codepoint, bool Bold, uint Rgba, float Advance = 0);

    /// <summary>The rich text of labels: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;
    /// (or a few colour names). Anything else is shown as written.</summary>
    internal static class RichText
    {
        public static List<Styled> Plain(string text, bool bold)
        {
            var result = new List<Styled>(text.Length);
            for (var i = 0; i < text.Length; i++)
            {
                int codepoint = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                if (codepoint != '\r')
                {
                    result.Add(new Styled(codepoint == '\t' ? ' ' : codepoint, bold, 0));
                }
            }

            return result;
        }

        public static List<Styled> Parse(string text, bool bold)
        {
            var result = new List<Styled>(text.Length);
            var boldDepth = bold ? 1 : 0;
            var colours = new Stack<uint>();
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '<' && TryTag(text, i, out var tag, out var end))
                {
                    if (tag == "b")
                    {
                        boldDepth++;
                        i = end;
                        continue;
                    }

                    if (tag == "/b")
                    {
                        boldDepth = Math.Max(bold ? 1 : 0, boldDepth - 1);
                        i = end;
                        continue;
                    }

                    if (tag == "/color")
                    {
                        if (colours.Count > 0)
                        {
                            colours.Pop();
                        }

                        i = end;
                        continue;
                    }

                    if (tag.StartsWith("color=", StringComparison.Ordinal) && TryColour(tag[6..], out var rgba))
                    {
                        colours.Push(rgba);
                        i = end;
                        continue;
                    }
                }

                int codepoint;
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                    i += 2;
                }
                else
                {
                    codepoint = text[i] == '\t' ? ' ' : text[i];
                    i++;
                }

                if (codepoint == '\r')
                {
                    continue;
                }

                result.Add(new Styled(codepoint, boldDepth > 0, colours.Count > 0 ? colours.Peek() : 0));
            }

            return result;
        }

        private static bool TryTag(string text, int start, out string tag, out int end)
        {
            var close = text.IndexOf('>', start + 1);
            if (close < 0 || close - start > 40)
            {
                tag = string.Empty;
                end = start;
                return false;
            }

            tag = text.Substring(start + 1, close - start - 1).Trim().ToLowerInvariant();
            end = close + 1;
            return tag is "b" or "/b" or "/color" || tag.StartsWith("color=", StringComparison.Ordinal);
        }

        internal static bool TryColour(string value, out uint rgba)
        {
            value = value.Trim('"', '\'', ' ');
            rgba = value switch
            {
                "white" => 0xFFFFFFFF,
                "black" => 0x000000FF,
                "red" => 0xE84118FF,
                "green" => 0x4CD137FF,
                "yellow" => 0xFBC531FF,
                "gold" or "orange" => 0xFDBE3EFF,
                "navy" or "blue" => 0x172A55FF,
                _ => 0,
            };
            if (rgba != 0)
            {
                return true;
            }

            if (value.Length is 7 or 9 && value[0] == '#' &&
                uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            {
                rgba = value.Length == 7 ? (hex << 8) | 0xFF : hex;

                // 0 is reserved for "no override"; fully transparent black is never wanted here.
                rgba = rgba == 0 ? 1u : rgba;
                return true;
            }

            return false;
        }
    }
}
