using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Raylib;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Desktop;

/// <summary>The composition root: data folder, log, settings, backend, host, screens, and then
/// the player's loop, the automation script or the window benchmark.</summary>
internal static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        if (options.StartupFloor)
        {
            return StartupFloor.Run(DataFolder.Resolve(options.DataDir), DataFolder.Shipped, Console.Out);
        }

        if (options.Headless && options.Script == null)
        {
            Console.Error.WriteLine("--headless needs --script FILE (or - for standard input).");
            return 2;
        }

        TextReader? script = null;
        if (options.Script is { } scriptPath)
        {
            if (scriptPath == "-")
            {
                script = Console.In;
            }
            else if (!File.Exists(scriptPath))
            {
                Console.Error.WriteLine($"script {scriptPath} not found.");
                return 2;
            }
            else
            {
                script = new StreamReader(scriptPath);
            }

            // Standard output carries the JSON answers only.
            Log.WriteToConsole = false;
        }

        var dataDir = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        Log.OpenFile(Path.Combine(dataDir, "logs"));
        try
        {
            GameSettings.Current = GameSettings.Load(options.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, "settings.json"));
            if (options.Dev)
            {
                GameSettings.Current.DeveloperMode = true;
            }

            using var backend = CreateBackend(options);
            if (backend == null)
            {
                return 1;
            }

            IClock clock = options.Headless ? new ManualClock() : new RealClock();
            using var host = new GameHost(backend, clock, new HostOptions { DataFolder = dataDir, ShippedDataFolder = DataFolder.Shipped });
            // The kept volume, mute and full-screen choice first; the command line wins over it.
            Kuvimo.Menus.DisplayPreferences.ApplyAtStart(host);
            if (options.Mute)
            {
                host.Platform.Display.Muted = true;
            }

            if (options.Fullscreen)
            {
                host.Platform.Display.Fullscreen = true;
            }

            // The player's saved state: ticked at each frame's end, written out at quit.
            Prefs.Open(host);

            var first = RegisterScreens(host);
            host.Start(first);
            if (options.BenchFrames > 0)
            {
                return options.BenchScreens ? FrameBench.RunScreens(host, options.BenchFrames, Console.Out) : FrameBench.Run(host, options.BenchFrames, Console.Out);
            }

            if (script != null)
            {
                var runner = new AutomationRunner(new GameDriver(host) { PaceBackgroundWork = true }, Console.Out);
                runner.Run(script);
                host.Platform.Quit();
                host.Run();
                return 0;
            }

            host.Run();
            return 0;
        }
        finally
        {
            script?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>Registers every screen and returns the first one: the game's start-up screen once
    /// it exists, the look screen until then.</summary>
    internal static string RegisterScreens(GameHost host)
    {
        GameScreens.Register(host);
        host.Screens.Register(LookScreen.Name, LookScreen.Build);
        return host.Screens.IsRegistered(GameScreens.First) ? GameScreens.First : LookScreen.Name;
    }

    private static IBackend? CreateBackend(DesktopOptions options)
    {
        if (options.Headless)
        {
            return new HeadlessBackend();
        }

        try
        {
            return new RaylibBackend(new BackendOptions
            {
                Window = new WindowOptions
                {
                    Width = options.WindowWidth,
                    Height = options.WindowHeight,
                    Fullscreen = options.Fullscreen,
                    VSync = options.BenchFrames == 0,
                    TargetFps = options.BenchFrames == 0 ? 60 : 0,
                },
                Muted = options.Mute,
                Audio = options.BenchFrames == 0,
                Background = Palette.Navy,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"The window could not be opened: {e.Message}. Use --headless --script FILE to run without a display.");
            return null;
        }
    }
}
