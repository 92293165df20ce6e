using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>The system clipboard (needs the window).</summary>
public static class Clipboard
{
    public static void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);

    public static string GetText() => RL.GetClipboardText_() ?? string.Empty;
}
