using System.Numerics;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Settings;

namespace Kuvimo.Screens;

/// <summary>The start screen: the update check, under the logo and a spinner.</summary>
public static class StartScreen
{
    public static void Build(GameObject canvas)
    {
        StartupLook.Header(canvas, "Tebak Lagu Indonesia");
        StartupLook.Spinner(canvas, new Vector2(0f, -120f));
        Kit.Text(canvas, "Status", "Memeriksa pembaruan lagu...", Kit.Center, new Vector2(940f, 70f), new Vector2(0f, -280f), 42f, Palette.Muted);

        var check = new GameObject("CheckforUpdate", canvas).AddComponent<CheckforUpdate>();
        check.manifestUrl = GameSettings.Current.ManifestUrl;
    }
}
