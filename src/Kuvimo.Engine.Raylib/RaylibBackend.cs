using System.Numerics;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

public sealed record BackendOptions
{
    public WindowOptions Window { get; init; } = new();

    public bool Muted { get; init; }

    /// <summary>Open the sound device (off for window tests).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Colour of the canvas under everything.</summary>
    public Kuvimo.Engine.Core.Color Background { get; init; } = new(23 / 255f, 42 / 255f, 85 / 255f);
}

/// <summary>The desktop platform: a Raylib window that draws the host's tree, mouse and keyboard
/// input in canvas units, sound, capture, clipboard and links. F11 toggles full screen and M mutes.</summary>
public sealed class RaylibBackend : IBackend, IDisplaySettings, IFolderOpener
{
    private readonly RaylibWindow window;
    private readonly FontLibrary fonts;
    private readonly TextPainter text;
    private readonly UiRenderer renderer;
    private readonly RaylibAudioOutput audio;
    private readonly List<int> heldKeys = [];
    private readonly Raylib_cs.Color background;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private GameHost? lastHost;
    private bool handCursor;
    private bool disposed;

    public RaylibBackend(BackendOptions? options = null)
    {
        options ??= new BackendOptions();
        window = new RaylibWindow(options.Window);
        fonts = new FontLibrary();
        text = new TextPainter(fonts);
        renderer = new UiRenderer(text);
        audio = new RaylibAudioOutput(options.Audio, options.Muted);
        background = UiRenderer.Convert(options.Background, 1f);
        fonts.Warm(window.PixelsPerUnit, 28, 40, 52, 64, 96);
    }

    public IAudioOutput Audio => audio;

    public RaylibWindow Window => window;

    public bool CloseRequested => window.CloseRequested;

    public bool IsWindowed => true;

    public void PollInput(List<InputEvent> into)
    {
        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            window.ToggleFullscreen();
        }

        if (RL.IsKeyPressed(KeyboardKey.M))
        {
            audio.ToggleMute();
            Log.Info(audio.Muted ? "sound muted" : "sound on");
        }

        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (Enum.IsDefined((Key)key))
            {
                into.Add(InputEvent.Down((Key)key));
                if (!heldKeys.Contains(key))
                {
                    heldKeys.Add(key);
                }
            }
        }

        for (var i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (RL.IsKeyUp((KeyboardKey)heldKeys[i]))
            {
                into.Add(InputEvent.Up((Key)heldKeys[i]));
                heldKeys.RemoveAt(i);
            }
        }

        var pointer = window.MouseOnCanvas();
        if (pointer != lastPointer)
        {
            into.Add(InputEvent.PointerMove(pointer));
            lastPointer = pointer;
        }

        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(InputEvent.PointerDown(pointer));
        }

        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            into.Add(InputEvent.PointerUp(pointer));
        }

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0)
        {
            into.Add(InputEvent.Wheel(pointer, wheel));
        }
    }

    public void Render(GameHost host)
    {
        lastHost = host;
        DrawFrame(host, capture: false);
    }

    /// <summary>Draws the tree once more and captures that frame (the last drawn state).</summary>
    public byte[]? CapturePng()
    {
        if (lastHost is null)
        {
            return null;
        }

        DrawFrame(lastHost, capture: true);
        return window.TakeCapture();
    }

    private void DrawFrame(GameHost host, bool capture)
    {
        if (capture)
        {
            window.RequestCapture();
        }

        var hovered = Hovered(host);
        window.BeginFrame(background);
        renderer.Draw(host.Scene.Roots, window.PixelsPerUnit, hovered);
        window.EndFrame();
    }

    /// <summary>The interactable button under the mouse, shown lit and with a hand cursor.</summary>
    private Kuvimo.Engine.UI.Button? Hovered(GameHost host)
    {
        Kuvimo.Engine.UI.Button? button = null;
        if (!float.IsNaN(lastPointer.X) && window.View.Contains(window.View.CanvasToWindow(lastPointer)))
        {
            var hit = host.Pointer.Raycast(lastPointer);
            button = hit?.GetComponentInParent<Kuvimo.Engine.UI.Button>();
            if (button is { interactable: false } || (button != null && !button.isActiveAndEnabled))
            {
                button = null;
            }
        }

        if ((button != null) != handCursor)
        {
            handCursor = button != null;
            RL.SetMouseCursor(handCursor ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        return button;
    }

    public void SetClipboard(string value) => Clipboard.SetText(value);

    public string? GetClipboard() => Clipboard.GetText();

    public bool OpenUrl(Uri url) => LinkOpener.Open(url.AbsoluteUri);

    public bool OpenFolder(string path) => LinkOpener.OpenFolder(path);

    public float Volume
    {
        get => audio.MasterVolume;
        set => audio.MasterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted
    {
        get => audio.Muted;
        set => audio.Muted = value;
    }

    public bool Fullscreen
    {
        get => window.IsFullscreen;
        set
        {
            if (value != window.IsFullscreen)
            {
                window.ToggleFullscreen();
            }
        }
    }

    public float MeasureText(string value, float fontSize, bool bold) =>
        text.Layout(value, fontSize, new TextBox(0, 0, false, TextAlignX.Left, TextAlignY.Top), bold).Width;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        audio.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        window.Dispose();
    }
}
