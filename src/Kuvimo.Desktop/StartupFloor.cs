using System.Globalization;

namespace Kuvimo.Desktop;

/// <summary>The floor of the start-up benchmark: this process starting, reading the bytes a start
/// reads (the shipped data and every cached bundle) and exiting, with nothing else.</summary>
internal static class StartupFloor
{
    public static int Run(string dataDir, string shippedDir, TextWriter output)
    {
        long files = 0;
        long bytes = 0;
        var buffer = new byte[1 << 20];
        foreach (var folder in new[] { shippedDir, Path.Combine(dataDir, "bundles") })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                int read;
                while ((read = stream.Read(buffer)) > 0)
                {
                    bytes += read;
                }

                files++;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"floor\":true,\"files\":{files},\"bytes\":{bytes}}}"));
        return 0;
    }
}
