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

    private static RaylibBackend? shared;
    private static string? sharedFailure;

    /// <summary>One window for the whole test run. Opening and closing the window library's
    /// window several times in one process crashes it now and then (native state it keeps
    /// between sessions), so every window test draws into this one, which lives until the
    /// process ends. Wider than the canvas, so the letterbox bars are part of every test.</summary>
    public static RaylibBackend SharedBackend(ITestOutputHelper output)
    {
        if (shared == null && sharedFailure == null)
        {
            try
            {
                shared = new RaylibBackend(new BackendOptions
                {
                    Window = new WindowOptions { Width = 800, Height = 960, VSync = false, TargetFps = 0 },
                    Audio = false,
                });
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                sharedFailure = e.Message;
            }
        }

        if (shared == null)
        {
            output.WriteLine("skipped: " + sharedFailure);
            throw new SkipException("the window could not be opened: " + sharedFailure);
        }

        return shared;
    }

    public static byte[] Capture(int width, int height, int frames, Action<TextPainter, RaylibWindow> draw, Color background, ITestOutputHelper output)
    {
        var reason = NoDisplayReason();
        if (reason != null)
        {
            output.WriteLine("skipped: " + reason);
        }

        Skip.If(reason != null, reason);
        var window = SharedBackend(output).Window;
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
