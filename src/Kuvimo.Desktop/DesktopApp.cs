using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Raylib;
using Raylib_cs;

namespace Kuvimo.Desktop;

/// <summary>The composition root: data folder, settings, host, backend, first screen.</summary>
internal static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        var dataDir = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        Log.OpenFile(Path.Combine(dataDir, "logs"));
        try
        {
            return RunGallery(options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunGallery(DesktopOptions options)
    {
        using var window = new RaylibWindow(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
        });
        using var fonts = new FontLibrary();
        var text = new TextPainter(fonts);
        var start = Raylib_cs.Raylib.GetTime();
        var frames = 0;
        while (!window.CloseRequested)
        {
            window.BeginFrame(PainterGallery.Navy);
            PainterGallery.Draw(text, (float)(Raylib_cs.Raylib.GetTime() - start), window.PixelsPerUnit);
            if (Environment.GetEnvironmentVariable("KUVIMO_GALLERY_SHOT") is { } shot && frames == 30)
            {
                window.RequestCapture();
            }

            window.EndFrame();
            if (window.TakeCapture() is { } png)
            {
                File.WriteAllBytes(Environment.GetEnvironmentVariable("KUVIMO_GALLERY_SHOT")!, png);
                break;
            }

            frames++;
        }

        return 0;
    }
}
