using System.Text;
using Kuvimo.ContentTool.Audio;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.ContentTool.Building;

/// <summary>A readable listing of a bundle, with its checks.</summary>
public static class BundleReport
{
    public static string Describe(string path, out bool valid)
    {
        var text = new StringBuilder();
        var length = new FileInfo(path).Length;
        var hash = VersionHash.ComputeFile(path);
        text.AppendLine($"file:    {path}");
        text.AppendLine($"size:    {length} bytes");
        text.AppendLine($"version: {hash}");
        try
        {
            using var bundle = Bundle.Open(path);
            valid = true;
            text.AppendLine($"bundle:  {bundle.Name}");
            text.AppendLine($"texts:   {string.Join(", ", bundle.TextAssetNames)}");
            var clips = bundle.LoadAllClips();
            text.AppendLine($"clips:   {clips.Count}, {clips.Sum(c => c.Length):0.0} s, {clips.Sum(c => (long)c.Data.Length)} bytes");
            foreach (var clip in clips)
            {
                var loudness = string.Empty;
                if (clip.Format == AudioFormat.Qoa)
                {
                    try
                    {
                        var samples = Qoa.Decode(clip.Data.Span, out _, out var rate);
                        loudness = rate == Processing.TargetRate ? $", {Processing.Lufs(Processing.FromPcm16(samples)):0.0} LUFS" : $", {rate} Hz";
                    }
                    catch (InvalidDataException e)
                    {
                        valid = false;
                        loudness = $", undecodable: {e.Message}";
                    }
                }

                text.AppendLine($"  {clip.Name,-16} {clip.Format,-4} {clip.Length,6:0.00} s {clip.Data.Length,8} bytes{loudness}");
            }

            var manifest = bundle.LoadManifest();
            if (manifest is not null)
            {
                text.AppendLine("manifest:");
                foreach (var name in manifest.GetAllBundles())
                {
                    text.AppendLine($"  {name,-12} {manifest.GetBundleHash(name)} {manifest.GetBundleSize(name)} bytes");
                }
            }

            var songs = bundle.LoadText(BundleFormat.SongListAsset);
            if (songs is not null)
            {
                var list = System.Text.Json.JsonSerializer.Deserialize<MusicListRecord>(songs, Json.Exact);
                text.AppendLine($"songs:   {list?.Items.Count ?? 0}");
                foreach (var song in list?.Items ?? [])
                {
                    var problems = ContentBuilder.Validate(song);
                    if (!clips.Any(c => string.Equals(c.Name, song.FilePath, StringComparison.OrdinalIgnoreCase)))
                    {
                        problems = [.. problems, "its clip is not in the bundle"];
                    }

                    valid &= problems.Count == 0;
                    text.AppendLine($"  {song.FilePath,-16} {song.MusicName} - {song.Penyanyi} ({song.Genre}, {song.TahunRelease}){(problems.Count > 0 ? "  !! " + string.Join("; ", problems) : string.Empty)}");
                }
            }
        }
        catch (InvalidBundleException e)
        {
            valid = false;
            text.AppendLine($"invalid: {e.Message}");
        }

        return text.ToString();
    }
}
