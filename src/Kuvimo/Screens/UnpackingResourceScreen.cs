using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Settings;

namespace Kuvimo.Screens;

/// <summary>"UnpackingResource": the song repository is filled here, with a progress bar and the
/// current step under the logo.</summary>
public static class UnpackingResourceScreen
{
    public static void Build(GameObject canvas)
    {
        StartupLook.Header(canvas, "Menyiapkan lagu-lagu...");
        new GameObject("MusicRepository").AddComponent<MusicRepository>();

        var title = Kit.Text(canvas, "ProgressTitle", "Unpacking", Kit.Center, new Vector2(940f, 70f), new Vector2(0f, -60f), 44f, Palette.White);
        var bar = StartupLook.FillBar(canvas, "ProgressBar", Kit.Center, new Vector2(860f, 56f), new Vector2(0f, -160f));

        var unpacker = new GameObject("AssetUnpacker", canvas).AddComponent<AssetUnpacker>();
        unpacker.progressBar = bar;
        unpacker.progressTitle = title;
        unpacker.bannerUrl = GameSettings.Current.BannerFeedUrl;
    }
}
