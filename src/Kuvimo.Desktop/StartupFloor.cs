using System.Globalization;

namespace Kuvimo.Desktop;

/// <summary>The floor of the start-up benchmark: this process starting, reading the bytes a start
/// reads (the shipped data and every cached bundle) into memory it keeps, as the game keeps its
/// clips, and exiting, with nothing else.</summary>
internal static class StartupFloor
{
    public static int Run(string dataDir, string shippedDir, TextWriter output)
    {
        var kept = new List<byte[]>();
        long bytes = 0;
        foreach (var folder in new[] { shippedDir, Path.Combine(dataDir, "bundles") })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                var data = File.ReadAllBytes(file);
                bytes += data.Length;
                kept.Add(data);
            }
        }

        var files = kept.Count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"floor\":true,\"files\":{files},\"bytes\":{bytes}}}"));
        return 0;
    }
}
