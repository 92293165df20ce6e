using Kuvimo.ContentTool.Hosting;

namespace Kuvimo.ContentTool.Building;

/// <summary>Writes the demo content: <c>OUT/defaultmusic</c> (the shipped bundle) and <c>OUT/host/</c>
/// (the five packs, the manifest, the banner feed, the id map and the patcher's demo release).</summary>
public static class DemoBuilder
{
    public const string HostFolder = "host";

    public static BuildResult Write(string outFolder, bool shippedOnly = false, BuildProgress? progress = null)
    {
        var catalogue = DemoContent.Catalogue();
        if (shippedOnly)
        {
            catalogue = catalogue.Where(s => s.Bundle == ContentBuilder.ShippedBundle).ToList();
        }

        var prepared = DemoContent.Prepare(catalogue, progress);
        var host = Path.Combine(outFolder, HostFolder);
        var result = ContentBuilder.Write(prepared, host, DemoContent.Banner, Path.Combine(outFolder, ContentBuilder.ShippedBundle), progress);
        PatcherRelease.WriteDemo(Path.Combine(host, ContentHost.PatcherFolder));
        return result;
    }
}
