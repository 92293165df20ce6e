using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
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

    [SkippableFact]
    public void TheLookScreenDrawsThroughTheBackendAndCaptures()
    {
        var reason = WindowHarness.NoDisplayReason();
        if (reason != null)
        {
            output.WriteLine("skipped: " + reason);
        }

        Skip.If(reason != null, reason);
        Log.WriteToConsole = false;
        var backend = WindowHarness.SharedBackend(output);

        byte[]? png;
        using (var host = new GameHost(backend, new ManualClock()))
        {
            var driver = new GameDriver(host);
            DesktopApp.RegisterScreens(host);
            host.Start(LookScreen.Name);
            driver.Advance(1.2);
            Assert.Equal(LookScreen.Name, driver.ActiveScreen);
            png = backend.CapturePng();
        }

        Assert.NotNull(png);
        var image = PngImage.Decode(png);
        Assert.Equal((540, 960, 2), (image.Width, image.Height, image.ColourType));
        Assert.True(image.DistinctColours() > 200, "the picture looks blank");

        // The palette swatches, centred on one row.
        Assert.True(image.Near(60, 186, 0x172A55), "navy swatch");
        Assert.True(image.Near(130, 186, 0xFDBE3E), "gold swatch");
        Assert.True(image.Near(200, 186, 0x4CD137), "green swatch");
        Assert.True(image.Near(340, 186, 0xFBC531), "yellow swatch");
        Assert.True(image.Near(410, 186, 0xE84118), "red swatch");
        Assert.True(image.Near(480, 186, 0xFFFFFF), "white swatch");

        // The first answer button slid in to its place: white (or lit, if the pointer is on it).
        Assert.True(image.Near(490, 497, 0xFFFFFF, 30), "first answer button");
        Assert.True(image.Near(480, 300, 0xFFFFFF), "question card");
        Assert.True(image.Near(8, 497, 0x172A55, 16), "ground beside the button");
    }

    /// <summary>A real pointer click (xdotool on the X display) reaches the answer under it:
    /// window points map to canvas points through the letterbox.</summary>
    [SkippableFact]
    public void ARealMouseClickLandsOnTheButtonUnderIt()
    {
        var reason = WindowHarness.NoDisplayReason() ?? (WindowHarness.Which("xdotool") == null ? "xdotool is not installed" : null);
        if (reason != null)
        {
            output.WriteLine("skipped: " + reason);
        }

        Skip.If(reason != null, reason);
        Log.WriteToConsole = false;

        // Wider than the canvas, so the click has to cross a letterbox bar.
        var backend = WindowHarness.SharedBackend(output);

        using (var host = new GameHost(backend, new ManualClock()))
        {
            var driver = new GameDriver(host);
            DesktopApp.RegisterScreens(host);
            host.Start(LookScreen.Name);
            driver.Advance(1.2);
            var target = driver.Find("Answer3")!.transform.WorldCenter;
            var inWindow = backend.Window.View.CanvasToWindow(target);
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            // Press and release in separate frames, as a hand does (raylib reads button states
            // once per frame, so a press and release inside one frame would not count).
            var x = ((int)(origin.X + inWindow.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var y = ((int)(origin.Y + inWindow.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            WindowHarness.Run("xdotool", "mousemove", x, y, "mousedown", "1");
            driver.Frames(3);
            WindowHarness.Run("xdotool", "mouseup", "1");
            Assert.True(driver.RunUntil(() => driver.Text("Status") == "Salah!", 5), "the click did not reach Answer3");
        }
    }
}
