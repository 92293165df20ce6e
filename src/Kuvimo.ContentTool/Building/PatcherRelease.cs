using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Patching;

namespace Kuvimo.ContentTool.Building;

/// <summary>Writes the content patcher's release files: patch zips and <c>release.json</c>.</summary>
public static class PatcherRelease
{
    private static readonly DateTimeOffset FixedTime = new(2021, 8, 23, 0, 0, 0, TimeSpan.Zero);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>A zip of files (and of a deletion list) in <paramref name="folder"/>, described as a release file.</summary>
    public static ReleaseFile WriteArchive(string folder, string fileName, IReadOnlyDictionary<string, byte[]> files, IEnumerable<string>? deletions = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        Directory.CreateDirectory(folder);
        var path = ArchivePaths.ResolveInside(folder, fileName);
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            var list = deletions?.ToList() ?? [];
            if (list.Count > 0)
            {
                Add(archive, ContentPatcher.DeleteListEntry, System.Text.Encoding.UTF8.GetBytes(string.Join('\n', list)));
            }

            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                Add(archive, name, bytes);
            }
        }

        var data = File.ReadAllBytes(path);
        return new ReleaseFile { File = fileName, Size = data.Length, Sha256 = Convert.ToHexString(SHA256.HashData(data)).ToLowerInvariant() };
    }

    public static void WriteIndex(string folder, ReleaseIndex release)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ContentPatcher.ReleaseFileName), JsonSerializer.Serialize(release, Json));
    }

    /// <summary>The demo release: content 1.0.1.0, one patch from the shipped 1.0.0.0.</summary>
    public static void WriteDemo(string folder)
    {
        var patch = WriteArchive(folder, "patch-1.0.1.0.zip", new Dictionary<string, byte[]>
        {
            ["catatan-rilis.txt"] = "Kuvimo 1.0.1: lagu-lagu demo baru dan perbaikan kecil.\n"u8.ToArray(),
        });
        patch.From = "1.0.0.0";
        patch.To = "1.0.1.0";
        patch.Notes = "Perbaikan kecil dan catatan rilis baru.";
        WriteIndex(folder, new ReleaseIndex { Version = "1.0.1.0", MinimumMainBuild = 1, Updates = [patch] });
    }

    private static void Add(ZipArchive archive, string name, byte[] bytes)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = FixedTime;
        using var output = entry.Open();
        output.Write(bytes);
    }
}
