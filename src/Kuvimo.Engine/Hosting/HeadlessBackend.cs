using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Input;

namespace Kuvimo.Engine.Hosting;

/// <summary>No window and no sound; input comes from code. Clip timelines still run.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<InputEvent> queued = new();
    private string? clipboard;

    public IAudioOutput Audio { get; } = new SilentAudioOutput();

    public bool CloseRequested { get; set; }

    public bool IsWindowed => false;

    /// <summary>Addresses handed to <see cref="OpenUrl"/>, for tests.</summary>
    public List<Uri> OpenedUrls { get; } = [];

    public int RenderCount { get; private set; }

    public void Enqueue(InputEvent e) => queued.Enqueue(e);

    public void PollInput(List<InputEvent> into)
    {
        while (queued.Count > 0)
        {
            into.Add(queued.Dequeue());
        }
    }

    public void Render(GameHost host) => RenderCount++;

    /// <summary>What a screen capture returns: nothing is drawn, so null unless a test sets a PNG.</summary>
    public byte[]? Screenshot { get; set; }

    public byte[]? CapturePng() => Screenshot;

    public void SetClipboard(string text) => clipboard = text;

    public string? GetClipboard() => clipboard;

    /// <summary>Whether handing a link on succeeds, so tests can play a system without a browser.</summary>
    public bool BrowserAvailable { get; set; } = true;

    public bool OpenUrl(Uri url)
    {
        OpenedUrls.Add(url);
        return BrowserAvailable;
    }

    public float MeasureText(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.56f : 0.52f);

    public void Dispose()
    {
    }
}
