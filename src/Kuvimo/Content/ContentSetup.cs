using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Patching;
using Kuvimo.Engine.Web;
using Kuvimo.Settings;

namespace Kuvimo.Content;

/// <summary>Points the engine's content services at the host: the bundle cache in the data folder,
/// the download timeouts of the settings, measured on the host's clock.</summary>
public static class ContentSetup
{
    /// <summary>The read-only folder of the shipped bundle: the running host's.</summary>
    public static string ShippedDataFolder =>
        GameHost.Current?.Platform.ShippedDataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>This executable's build, compared with the release server's minimum.</summary>
    public const int MainBuild = 1;

    /// <summary>The content version this executable ships with.</summary>
    public static readonly ContentVersion ShippedContentVersion = new(1, 0, 0, 0);

    public static void Configure(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var cache = new BundleCache(Path.Combine(host.Platform.DataFolder, "bundles"));
        cache.RemoveStalePartials(TimeSpan.FromHours(1));
        BundleCache.Current = cache;
        var settings = GameSettings.Current;
        WebTimeouts.Connect = TimeSpan.FromSeconds(Math.Clamp(settings.ConnectTimeoutSeconds, 1, 300));
        WebTimeouts.Stall = TimeSpan.FromSeconds(Math.Clamp(settings.StallTimeoutSeconds, 1, 300));
        ContentPatcher.Current = new ContentPatcher(new PatcherOptions
        {
            ReleaseServer = settings.PatcherReleaseServer,
            DataFolder = host.Platform.DataFolder,
            MainBuild = MainBuild,
            ShippedVersion = ShippedContentVersion,
        });
        var clock = host.Clock;
        WebTimeouts.Clock = () => clock.Now;
    }
}
