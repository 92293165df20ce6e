using Kuvimo.Engine.Raylib;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kuvimo.Desktop.Tests;

/// <summary>Runs a few frames in a real window and returns the last frame's canvas as PNG.</summary>
internal static class WindowHarness
{
    public static string? NoDisplayReason()
    {
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "no display (DISPLAY is not set); run the tests under xvfb-run -a to include the window tests";
        }

        return null;
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs a program with arguments (no shell) to its end.</summary>
    public static void Run(string program, params string[] arguments)
    {
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(info)!;
        process.WaitForExit();
    }

    public static byte[] Capture(int width, int height, int frames, Action<TextPainter, RaylibWindow> draw, Color background, ITestOutputHelper output)
    {
        var reason = NoDisplayReason();
        if (reason != null)
        {
            output.WriteLine("skipped: " + reason);
        }

        Skip.If(reason != null, reason);
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(new WindowOptions { Width = width, Height = height, VSync = false, TargetFps = 0 });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            output.WriteLine("skipped: " + e.Message);
            throw new SkipException("the window could not be opened: " + e.Message);
        }

        using (window)
        using (var fonts = new FontLibrary())
        {
            var text = new TextPainter(fonts);
            byte[]? png = null;
            for (var i = 0; i < frames; i++)
            {
                if (i == frames - 1)
                {
                    window.RequestCapture();
                }

                window.BeginFrame(background);
                draw(text, window);
                window.EndFrame();
                png = window.TakeCapture() ?? png;
            }

            Assert.NotNull(png);
            return png;
        }
    }
}
