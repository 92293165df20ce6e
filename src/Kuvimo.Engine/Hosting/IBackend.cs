using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Input;

namespace Kuvimo.Engine.Hosting;

/// <summary>What a host needs from a platform: input, drawing, sound, capture and a few
/// system services. The headless backend draws nothing.</summary>
public interface IBackend : IDisposable
{
    IAudioOutput Audio { get; }

    /// <summary>Whether the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether frames are paced by the display (the host then runs as fast as it is let).</summary>
    bool IsWindowed { get; }

    /// <summary>Adds the input events since the last call, in delivery order, in canvas units.</summary>
    void PollInput(List<InputEvent> into);

    /// <summary>Draws the host's tree.</summary>
    void Render(GameHost host);

    /// <summary>The last drawn frame as a 24-bit RGB PNG, or null when nothing is drawn.</summary>
    byte[]? CapturePng();

    void SetClipboard(string text);

    string? GetClipboard();

    /// <summary>Hands an http(s) address to the system's browser. The caller has checked the
    /// scheme. False when no browser could be started.</summary>
    bool OpenUrl(Uri url);

    /// <summary>Width in canvas units of a text line, for fitting texts. Headless estimates it.</summary>
    float MeasureText(string text, float fontSize, bool bold);
}
