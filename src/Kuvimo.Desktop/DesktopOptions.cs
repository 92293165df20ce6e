using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kuvimo.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    public string? SettingsFile { get; init; }

    public bool Headless { get; init; }

    /// <summary>Automation script path; "-" reads standard input.</summary>
    public string? Script { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool Dev { get; init; }

    /// <summary>Draw this many frames of the first screen as fast as possible, print frame
    /// statistics and exit (the window benchmark).</summary>
    public int BenchFrames { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: measure every screen a player reaches, one after the other.</summary>
    public bool BenchScreens { get; init; }

    /// <summary>Read the shipped data and the bundle cache and exit: the floor of the start-up benchmark.</summary>
    public bool StartupFloor { get; init; }
}

internal static class DesktopCommandLine
{
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for preferences, bundle cache, temporary files and logs.", HelpName = "DIR" };
    private static readonly Option<string?> Settings = new("--settings") { Description = "Settings file to use instead of settings.json beside the executable.", HelpName = "FILE" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, sound or real time (for scripts and tests)." };
    private static readonly Option<string?> Script = new("--script") { Description = "Automation script, one command a line; - reads standard input.", HelpName = "FILE" };
    private static readonly Option<(int W, int H)> Window = new("--window")
    {
        Description = "Window size in points, e.g. 540x960.",
        HelpName = "WxH",
        CustomParser = ParseSize,
        DefaultValueFactory = _ => (540, 960),
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Start with sound muted (M toggles)." };
    private static readonly Option<bool> Dev = new("--dev") { Description = "Developer mode: opens the developer screen and tools." };
    private static readonly Option<int> BenchFrames = new("--bench-frames")
    {
        Description = "Draw N frames as fast as possible, print frame times and exit.",
        HelpName = "N",
        Hidden = true,
    };

    private static readonly Option<bool> BenchScreens = new("--bench-screens")
    {
        Description = "With --bench-frames: measure the main menu, story, category, two-player and end screens in turn.",
        Hidden = true,
    };

    private static readonly Option<bool> StartupFloor = new("--startup-floor")
    {
        Description = "Read the shipped data and the cached bundles, then exit (the start-up benchmark's floor).",
        Hidden = true,
    };

    public static RootCommand Create()
    {
        var root = new RootCommand("Kuvimo Indonesia — the music quiz game.")
        {
            DataDir, Settings, Headless, Script, Window, Fullscreen, Mute, Dev, BenchFrames, BenchScreens, StartupFloor,
        };
        BenchFrames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0)
            {
                r.AddError("--bench-frames must be 0 or more.");
            }
        });
        return root;
    }

    public static DesktopOptions Read(ParseResult result)
    {
        var (w, h) = result.GetValue(Window);
        return new DesktopOptions
        {
            DataDir = result.GetValue(DataDir),
            SettingsFile = result.GetValue(Settings),
            Headless = result.GetValue(Headless),
            Script = result.GetValue(Script),
            WindowWidth = w,
            WindowHeight = h,
            Fullscreen = result.GetValue(Fullscreen),
            Mute = result.GetValue(Mute),
            Dev = result.GetValue(Dev),
            BenchFrames = result.GetValue(BenchFrames),
            BenchScreens = result.GetValue(BenchScreens),
            StartupFloor = result.GetValue(StartupFloor),
        };
    }

    /// <summary>Parses WxH (also W×H or W*H) into a size of sensible bounds.</summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x', '×', '*');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width is >= 100 and <= 16384 && height is >= 100 and <= 16384;
    }

    private static (int, int) ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (TryParseSize(text, out var w, out var h))
        {
            return (w, h);
        }

        result.AddError($"--window expects WxH with each side from 100 to 16384, e.g. 540x960 (got '{text}').");
        return (540, 960);
    }
}
