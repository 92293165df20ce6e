using Kuvimo.Engine.Raylib;
using Xunit.Abstractions;

namespace Kuvimo.Desktop.Tests;

/// <summary>Opens the real Raylib window (under Xvfb in CI), draws, captures and looks at the
/// picture. Skips, saying so, where there is no display.</summary>
public class WindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheGalleryDrawsThePaletteAndCapturesTheCanvasOnly()
    {
        var png = WindowHarness.Capture(700, 960, frames: 3, (text, window) =>
            PainterGallery.Draw(text, 0.4f, window.PixelsPerUnit), PainterGallery.Navy, output);

        var image = PngImage.Decode(png);
        Assert.Equal(8, image.BitDepth);
        Assert.Equal(2, image.ColourType); // RGB, no alpha

        // The window is wider than the canvas: the capture is the canvas, not the bars.
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(image.DistinctColours() > 200, "the picture looks blank");

        Assert.True(image.Near(2, 2, 0x172A55), "navy canvas at the corner");
        Assert.True(image.Near(82, 127, 0xFDBE3E), "gold square in the first cell");
        Assert.True(image.Near(52, 660, 0x4CD137), "green progress bar");
        foreach (var (name, rgb) in new[] { ("red", 0xE84118), ("yellow", 0xFBC531), ("white", 0xFFFFFF) })
        {
            Assert.True(image.Count(rgb) > 150, $"{name} missing ({image.Count(rgb)} pixels)");
        }
    }
}
