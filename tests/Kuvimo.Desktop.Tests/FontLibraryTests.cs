using System.Numerics;
using Kuvimo.Engine.Raylib;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Desktop.Tests;

/// <summary>The font atlases are rasterised off the main thread and uploaded on first use: the
/// metrics and the glyphs drawn must be those of the window library's own font loader.</summary>
public class FontLibraryTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void AdvancesAreThoseOfAnAtlasLoadedTheUsualWay()
    {
        WindowHarness.SharedBackend(output);
        using var fonts = new FontLibrary();
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2014, 0x2026, 0x20AC]).ToArray();
        foreach (var (bold, resource) in new[] { (false, "Kuvimo.Fonts.Regular.ttf"), (true, "Kuvimo.Fonts.Bold.ttf") })
        {
            using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(resource)!;
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            var reference = RL.LoadFontFromMemory(".ttf", data, 100, codepoints, codepoints.Length);
            try
            {
                foreach (var codepoint in codepoints)
                {
                    var glyph = RL.GetGlyphInfo(reference, codepoint);
                    var expected = (glyph.AdvanceX > 0 ? glyph.AdvanceX : RL.GetGlyphAtlasRec(reference, codepoint).Width) / 100f;
                    Assert.Equal(expected, fonts.Advance(codepoint, bold), 5);
                }
            }
            finally
            {
                RL.UnloadFont(reference);
            }
        }
    }

    [SkippableFact]
    public void TextAtSizesNeverWarmedIsDrawnAtOnce()
    {
        // Small, large and huge text, none of them asked for ahead: each must show in the very first frame.
        var png = WindowHarness.Capture(540, 960, frames: 1, (text, window) =>
        {
            var box = new TextBox(1000, 400, false, TextAlignX.Left, TextAlignY.Top);
            text.Draw("Halo Kuvimo", new Vector2(20, 100), 30, box, bold: false, Color.White, window.PixelsPerUnit);
            text.Draw("Halo", new Vector2(20, 500), 250, box, bold: true, Color.White, window.PixelsPerUnit);
            text.Draw("Hi", new Vector2(20, 1100), 700, box, bold: true, Color.White, window.PixelsPerUnit);
        }, new Color(23, 42, 85, 255), output);

        var image = PngImage.Decode(png);
        Assert.True(Bright(image, 0, 40, 540, 40) > 50, "the small line is missing");
        Assert.True(Bright(image, 0, 260, 540, 120) > 2000, "the large line is missing");
        Assert.True(Bright(image, 0, 560, 540, 130) > 2000, "the huge line is missing");
    }

    /// <summary>Pixels of the area far brighter than the navy background.</summary>
    private static int Bright(PngImage image, int x, int y, int width, int height)
    {
        var count = 0;
        for (var j = y; j < Math.Min(image.Height, y + height); j++)
        {
            for (var i = x; i < Math.Min(image.Width, x + width); i++)
            {
                if ((image.Pixel(i, j) >> 16) > 128)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
