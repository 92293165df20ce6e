using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>The bundled font (Quicksand, SIL Open Font License) in two faces. Each face is
/// rasterised at a ladder of pixel sizes on first use, and a glyph is drawn from the smallest
/// atlas at least as large as it appears on screen, so text stays crisp at every window size.</summary>
public sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    public const float LineSpacing = 1.22f;

    private static readonly int[] Ladder = [14, 18, 22, 28, 34, 42, 52, 64, 80, 100, 124, 156, 196, 240];
    private const int MetricsSize = 100;

    private readonly byte[][] faceData = new byte[2][];
    private readonly Dictionary<int, Font>[] atlases = [[], []];
    private readonly Dictionary<int, float>[] advances = [[], []];
    private readonly int[] codepoints;
    private bool disposed;

    public FontLibrary()
    {
        codepoints = BuildCodepoints();
        Load(0, "Kuvimo.Fonts.Regular.ttf");
        Load(1, "Kuvimo.Fonts.Bold.ttf");
        for (var face = 0; face < 2; face++)
        {
            var font = Atlas(face == 1, MetricsSize);
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var glyph = font.Glyphs[g];
                var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[g].Width;
                advances[face][glyph.Value] = advance / font.BaseSize;
            }
        }
    }

    public float LineHeight => LineSpacing;

    public float Advance(int codepoint, bool bold)
    {
        var table = advances[bold ? 1 : 0];
        if (table.TryGetValue(codepoint, out var advance))
        {
            return advance;
        }

        return table.TryGetValue('?', out var fallback) ? fallback : 0.5f;
    }

    /// <summary>Draws one glyph with its top-left line corner at <paramref name="position"/>
    /// (canvas units, y-down), <paramref name="fontSize"/> canvas units tall, seen at
    /// <paramref name="pixelsPerUnit"/> screen pixels per canvas unit.</summary>
    public void DrawGlyph(bool bold, int codepoint, Vector2 position, float fontSize, float pixelsPerUnit, Color color)
    {
        var font = Atlas(bold, fontSize * pixelsPerUnit);
        RL.DrawTextCodepoint(font, codepoint, position, fontSize, color);
    }

    /// <summary>Rasterises the usual sizes up front, so the first frames do not stall.</summary>
    public void Warm(float pixelsPerUnit, params float[] canvasSizes)
    {
        foreach (var size in canvasSizes)
        {
            Atlas(false, size * pixelsPerUnit);
            Atlas(true, size * pixelsPerUnit);
        }
    }

    internal static int Rung(float pixelSize)
    {
        foreach (var rung in Ladder)
        {
            if (rung >= pixelSize)
            {
                return rung;
            }
        }

        return Ladder[^1];
    }

    private Font Atlas(bool bold, float pixelSize)
    {
        var face = bold ? 1 : 0;
        var rung = Rung(pixelSize);
        if (atlases[face].TryGetValue(rung, out var font))
        {
            return font;
        }

        font = RL.LoadFontFromMemory(".ttf", faceData[face], rung, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[face][rung] = font;
        return font;
    }

    private void Load(int face, string resource)
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"font resource {resource} missing");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        faceData[face] = data;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var table in atlases)
        {
            foreach (var font in table.Values)
            {
                RL.UnloadFont(font);
            }

            table.Clear();
        }
    }
}
