using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>The bundled font (Quicksand, SIL Open Font License) in two faces. Each face is
/// rasterised at a ladder of pixel sizes on first use, and a glyph is drawn from the smallest
/// atlas at least as large as it appears on screen, so text stays crisp at every window size.
/// Rasterising and packing an atlas is CPU work done off the main thread (the glyph metrics and
/// the sizes asked for by <see cref="Warm"/> start at once); only its texture upload waits for
/// the first glyph drawn at that size.</summary>
public sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    public const float LineSpacing = 1.22f;

    private static readonly int[] Ladder = [14, 18, 22, 28, 34, 42, 52, 64, 80, 100, 124, 156, 196, 240];
    private const int MetricsSize = 100;

    /// <summary>Space around each glyph in an atlas, as the window library's own font loader leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[][] faceData = new byte[2][];
    private readonly Dictionary<int, Font>[] atlases = [[], []];
    private readonly Dictionary<int, Task<Raster>>[] rasters = [[], []];
    private readonly Dictionary<int, float>?[] advances = new Dictionary<int, float>?[2];
    private readonly int[] codepoints;
    private bool disposed;

    public FontLibrary()
    {
        codepoints = BuildCodepoints();
        Load(0, "Kuvimo.Fonts.Regular.ttf");
        Load(1, "Kuvimo.Fonts.Bold.ttf");
        Rasterise(0, MetricsSize);
        Rasterise(1, MetricsSize);
    }

    public float LineHeight => LineSpacing;

    public float Advance(int codepoint, bool bold)
    {
        var table = advances[bold ? 1 : 0] ?? Metrics(bold ? 1 : 0);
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

    /// <summary>Starts rasterising the usual sizes in the background, so the first frames that
    /// draw them only upload a finished atlas.</summary>
    public void Warm(float pixelsPerUnit, params float[] canvasSizes)
    {
        foreach (var size in canvasSizes)
        {
            var rung = Rung(size * pixelsPerUnit);
            Rasterise(0, rung);
            Rasterise(1, rung);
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

        var raster = Rasterise(face, rung).GetAwaiter().GetResult();
        rasters[face].Remove(rung);
        font = raster.Upload(rung, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[face][rung] = font;
        return font;
    }

    /// <summary>The face's advances (in font heights) from its metrics rung, once it is rasterised.</summary>
    private Dictionary<int, float> Metrics(int face)
    {
        var glyphs = atlases[face].TryGetValue(MetricsSize, out var uploaded)
            ? uploaded.Glyphs
            : Rasterise(face, MetricsSize).GetAwaiter().GetResult().Glyphs;
        var table = new Dictionary<int, float>(codepoints.Length);
        for (var g = 0; g < codepoints.Length; g++)
        {
            var glyph = glyphs[g];

            // An atlas cell is as wide as the glyph's image.
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;
            table[glyph.Value] = (float)advance / MetricsSize;
        }

        advances[face] = table;
        return table;
    }

    /// <summary>The atlas of a face at a rung: uploaded, being rasterised, or started now.</summary>
    private Task<Raster> Rasterise(int face, int rung)
    {
        if (atlases[face].ContainsKey(rung))
        {
            return Task.FromResult<Raster>(null!);
        }

        if (!rasters[face].TryGetValue(rung, out var task))
        {
            var data = faceData[face];
            var points = codepoints;
            task = Task.Run(() => Raster.Make(data, points, rung));
            rasters[face][rung] = task;
        }

        return task;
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
        foreach (var table in rasters)
        {
            foreach (var task in table.Values)
            {
                try
                {
                    task.GetAwaiter().GetResult().Free();
                }
                catch (InvalidOperationException)
                {
                    // A rasterisation that failed left nothing to free.
                }
            }

            table.Clear();
        }

        foreach (var table in atlases)
        {
            foreach (var font in table.Values)
            {
                RL.UnloadFont(font);
            }

            table.Clear();
        }
    }

    /// <summary>A face rasterised at one size and packed into an atlas image, in unmanaged memory
    /// until uploaded (the font then owns the glyphs and cells) or freed.</summary>
    private sealed class Raster
    {
        private GlyphInfo* glyphs;
        private Rectangle* cells;
        private Image atlas;

        private Raster(GlyphInfo* glyphs, Rectangle* cells, Image atlas, int count)
        {
            this.glyphs = glyphs;
            this.cells = cells;
            this.atlas = atlas;
            Count = count;
        }

        public int Count { get; }

        /// <summary>CPU only, so it runs on any thread.</summary>
        public static Raster Make(byte[] face, int[] codepoints, int size)
        {
            fixed (byte* data = face)
            fixed (int* points = codepoints)
            {
                var glyphs = RL.LoadFontData(data, face.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    throw new InvalidOperationException($"the bundled font could not be rasterised at {size} px");
                }

                Rectangle* cells = null;
                var atlas = RL.GenImageFontAtlas(glyphs, &cells, codepoints.Length, size, GlyphPadding, 0);
                return new Raster(glyphs, cells, atlas, codepoints.Length);
            }
        }

        public GlyphInfo* Glyphs => glyphs;

        /// <summary>The atlas as a texture (main thread); the returned font owns the glyphs and cells.</summary>
        public Font Upload(int size, int count)
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(atlas),
                Recs = cells,
                Glyphs = glyphs,
            };
            RL.UnloadImage(atlas);
            glyphs = null;
            cells = null;
            atlas = default;
            return font;
        }

        public void Free()
        {
            if (glyphs != null)
            {
                RL.UnloadFontData(glyphs, Count);
                RL.MemFree(cells);
                RL.UnloadImage(atlas);
                glyphs = null;
                cells = null;
                atlas = default;
            }
        }
    }
}
