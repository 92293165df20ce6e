using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kuvimo.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Kuvimo Indonesia";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>Lock drawing to the display's refresh rate. Off for benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap (0 = none, for benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Smooth shape edges (4× multisampling).</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>Create the window without showing it (tests, captures).</summary>
    public bool Hidden { get; init; }
}

/// <summary>The native window: the portrait canvas scaled and letterboxed into it, F11 for full
/// screen, a minimum size, high-DPI aware, and captures of the canvas as PNG.</summary>
public sealed unsafe class RaylibWindow : IDisposable
{
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    private static readonly Color BarColour = new(11, 20, 44, 255);
    private bool open;
    private int windowedWidth;
    private int windowedHeight;
    private bool pendingCapture;
    private byte[]? capturedPng;

    public RaylibWindow(WindowOptions options)
    {
        Options = options;
        RouteRaylibLog();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RL.SetConfigFlags(flags);
        var width = Math.Max(MinimumWidth, options.Width);
        var height = Math.Max(MinimumHeight, options.Height);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no display?)");
        }

        open = true;
        windowedWidth = width;
        windowedHeight = height;
        RL.SetWindowMinSize(MinimumWidth, MinimumHeight);

        // Escape belongs to the game (back, pause); closing is the window's button or quit.
        RL.SetExitKey(KeyboardKey.Null);
        // Vsync is only a hint (a virtual display has none); the cap keeps the loop from spinning.
        if (options.TargetFps > 0)
        {
            RL.SetTargetFPS(options.TargetFps);
        }

        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }

        View = CurrentView();
    }

    public WindowOptions Options { get; }

    /// <summary>The canvas placement of the frame being drawn.</summary>
    public CanvasView View { get; private set; }

    /// <summary>Screen pixels per canvas unit (window scale times the display's DPI scale).</summary>
    public float PixelsPerUnit => View.Scale * Math.Max(1f, RL.GetWindowScaleDPI().X);

    public bool CloseRequested => open && RL.WindowShouldClose();

    public bool IsFullscreen { get; private set; }

    /// <summary>Full screen as a borderless window over the monitor, back to the former size.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
        }

        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        if (!IsFullscreen)
        {
            RL.SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    /// <summary>Starts a frame: clears the bars and the canvas, sets the camera so drawing is in
    /// canvas units (y-down), and clips to the canvas.</summary>
    public void BeginFrame(Color canvasColour)
    {
        View = CurrentView();
        RL.BeginDrawing();
        RL.ClearBackground(BarColour);
        Rlgl.DisableBackfaceCulling();
        RL.BeginMode2D(new Camera2D(new Vector2(View.OffsetX, View.OffsetY), Vector2.Zero, 0f, View.Scale));
        Clip.Begin(View);
        RL.DrawRectangleRec(new Rectangle(0, 0, CanvasView.CanvasWidth, CanvasView.CanvasHeight), canvasColour);
    }

    /// <summary>Asks for the canvas of the next finished frame as PNG; read it with
    /// <see cref="TakeCapture"/> after <see cref="EndFrame"/>.</summary>
    public void RequestCapture() => pendingCapture = true;

    public byte[]? TakeCapture()
    {
        var png = capturedPng;
        capturedPng = null;
        return png;
    }

    public void EndFrame()
    {
        Clip.End();
        RL.EndMode2D();
        if (pendingCapture)
        {
            pendingCapture = false;

            // Read before the swap: the back buffer is undefined afterwards.
            Rlgl.DrawRenderBatchActive();
            capturedPng = CaptureCanvasPng(View);
        }

        RL.EndDrawing();
    }

    private static byte[] CaptureCanvasPng(CanvasView view)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            // The screen image is in framebuffer pixels; the view is in window points.
            var kx = image.Width / view.WindowWidth;
            var ky = image.Height / view.WindowHeight;
            var crop = new Rectangle(
                MathF.Round(view.OffsetX * kx),
                MathF.Round(view.OffsetY * ky),
                MathF.Round(view.ViewportWidth * kx),
                MathF.Round(view.ViewportHeight * ky));
            crop.Width = Math.Clamp(crop.Width, 1, image.Width - crop.X);
            crop.Height = Math.Clamp(crop.Height, 1, image.Height - crop.Y);
            RL.ImageCrop(&image, crop);
            return PngEncoder.EncodeRgb(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static CanvasView CurrentView() => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Maps the mouse to canvas points (y-up).</summary>
    public Vector2 MouseOnCanvas() => View.WindowToCanvas(RL.GetMousePosition());

    public void Dispose()
    {
        if (open)
        {
            open = false;
            RL.CloseWindow();
        }
    }

    /// <summary>Raylib writes its log to standard output, which the automation mode reserves for
    /// its JSON lines; its warnings and errors go to the platform log instead.</summary>
    internal static void RouteRaylibLog()
    {
        RL.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        var message = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        if (level == (int)TraceLogLevel.Warning)
        {
            Log.Warning(message);
        }
        else
        {
            Log.Error(message);
        }
    }
}
