using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Audio;

namespace Kuvimo.Engine.Bundles;

/// <summary>A clip to write into a bundle.</summary>
public sealed record BundleClipSource(string Name, AudioFormat Format, ReadOnlyMemory<byte> Data, float Length);

/// <summary>Writes bundle archives. The output depends only on the input: entries are stored in a
/// fixed order, uncompressed, with a fixed timestamp, so the same songs give the same bytes.</summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2021, 8, 23, 0, 0, 0, TimeSpan.Zero);

    public static void Write(string path, string bundleName, IEnumerable<BundleClipSource> clips, IEnumerable<KeyValuePair<string, string>> texts)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, bundleName, clips, texts);
    }

    public static byte[] WriteToBytes(string bundleName, IEnumerable<BundleClipSource> clips, IEnumerable<KeyValuePair<string, string>> texts)
    {
        using var stream = new MemoryStream();
        Write(stream, bundleName, clips, texts);
        return stream.ToArray();
    }

    public static void Write(Stream output, string bundleName, IEnumerable<BundleClipSource> clips, IEnumerable<KeyValuePair<string, string>> texts)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(texts);
        if (!BundleFormat.IsValidAssetName(bundleName))
        {
            throw new ArgumentException($"'{bundleName}' is not a valid bundle name.", nameof(bundleName));
        }

        var clipList = clips.ToList();
        var textList = texts.ToList();
        var index = new BundleIndex { Name = bundleName };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in clipList)
        {
            if (!BundleFormat.IsValidAssetName(clip.Name))
            {
                throw new ArgumentException($"'{clip.Name}' is not a valid clip name.", nameof(clips));
            }

            var file = BundleFormat.AudioFolder + clip.Name + "." + clip.Format.ToString().ToLowerInvariant();
            if (!seen.Add(file))
            {
                throw new ArgumentException($"Clip '{clip.Name}' appears twice.", nameof(clips));
            }

            index.Clips.Add(new BundleClipEntry { Name = clip.Name, File = file, Length = clip.Length });
        }

        foreach (var text in textList)
        {
            if (!BundleFormat.IsValidAssetName(text.Key) || !seen.Add(BundleFormat.TextFolder + text.Key))
            {
                throw new ArgumentException($"'{text.Key}' is not a valid or unique text asset name.", nameof(texts));
            }
        }

        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        AddEntry(archive, BundleFormat.IndexEntry, JsonSerializer.SerializeToUtf8Bytes(index, BundleFormat.Json));
        foreach (var text in textList)
        {
            AddEntry(archive, BundleFormat.TextFolder + text.Key, Encoding.UTF8.GetBytes(text.Value));
        }

        for (var i = 0; i < clipList.Count; i++)
        {
            AddEntry(archive, index.Clips[i].File, clipList[i].Data.Span);
        }
    }

    private static void AddEntry(ZipArchive archive, string name, ReadOnlySpan<byte> data)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
