using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;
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

    public static void Configure(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var cache = new BundleCache(Path.Combine(host.Platform.DataFolder, "bundles"));
        cache.RemoveStalePartials(TimeSpan.FromHours(1));
        BundleCache.Current = cache;
        var settings = GameSettings.Current;
        WebTimeouts.Connect = TimeSpan.FromSeconds(Math.Clamp(settings.ConnectTimeoutSeconds, 1, 300));
        WebTimeouts.Stall = TimeSpan.FromSeconds(Math.Clamp(settings.StallTimeoutSeconds, 1, 300));
        var clock = host.Clock;
        WebTimeouts.Clock = () => clock.Now;
    }
}
