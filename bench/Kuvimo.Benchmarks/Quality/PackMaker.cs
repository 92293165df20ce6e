using System.Text;
using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Settings;

namespace Kuvimo.Benchmarks.Quality;

/// <summary>Makes the large start-up case: five genre packs of 200 songs of 30 s each, installed
/// in a data folder's bundle cache at their version hashes and marked bought in its preferences,
/// as a player who bought every genre has them. The bytes depend only on the arguments, so a
/// folder made once is reused.</summary>
internal static class PackMaker
{
    public static readonly string[] Genres = ["Pop", "Rock", "Dangdut", "Indie", "Tiktok"];

    /// <summary>8 kHz, 8-bit mono: 30 s is 240 kB, about what a 64 kbit/s compressed clip weighs.</summary>
    private const int SampleRate = 8000;

    public static long Make(string dataDir, GameSettings settings, int songsPerPack = 200, int seconds = 30)
    {
        var cache = new BundleCache(Path.Combine(dataDir, "bundles"));
        var prefs = new Dictionary<string, object>(StringComparer.Ordinal);
        long total = 0;
        foreach (var genre in Genres)
        {
            var bytes = Pack(genre, songsPerPack, seconds);
            var hash = VersionHash.Compute(bytes);
            var url = settings.GenreUrl(genre) ?? throw new InvalidOperationException($"no address for {genre} in the settings");
            var entry = cache.EntryPath(url, hash);
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(entry)!, "url.txt"), url);
            File.WriteAllBytes(entry, bytes);
            total += bytes.Length;
            prefs["Categories_" + genre + "_lock_status"] = 1;
            prefs["AssetBundle_hash_" + genre] = hash.ToString();
        }

        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), JsonSerializer.Serialize(prefs));
        return total;
    }

    public static byte[] Pack(string genre, int songs, int seconds)
    {
        var name = genre.ToLowerInvariant();
        var clips = new List<BundleClipSource>(songs);
        var list = new MusicList { Items = [] };
        for (var i = 0; i < songs; i++)
        {
            var clip = $"{name}_{i:000}";
            clips.Add(new BundleClipSource(clip, AudioFormat.Wav, Tune(i + (genre.Length * 1000), seconds), seconds));
            list.Items.Add(new Music
            {
                MusicName = $"Lagu {genre} {i}",
                FilePath = clip,
                Answer1 = $"Lagu {genre} {i}",
                Answer2 = $"Lagu {genre} {i + 1}",
                Answer3 = $"Lagu {genre} {i + 2}",
                Answer4 = $"Lagu {genre} {i + 3}",
                ToLevel = 1 + (i % 100),
                Genre = genre,
                Penyanyi = "Kuvimo",
                TahunRelease = 1990 + (i % 35),
            });
        }

        return BundleWriter.WriteToBytes(name, clips, [new(BundleFormat.SongListAsset, list.ToJson())]);
    }

    /// <summary>A WAV of square-wave notes that differ per song, so no two clips share bytes.</summary>
    public static byte[] Tune(int seed, int seconds)
    {
        var samples = SampleRate * seconds;
        var data = new byte[44 + samples];
        var header = data.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header);
        BitConverter.TryWriteBytes(header[4..], 36 + samples);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header[8..]);
        BitConverter.TryWriteBytes(header[16..], 16);
        BitConverter.TryWriteBytes(header[20..], (short)1);
        BitConverter.TryWriteBytes(header[22..], (short)1);
        BitConverter.TryWriteBytes(header[24..], SampleRate);
        BitConverter.TryWriteBytes(header[28..], SampleRate);
        BitConverter.TryWriteBytes(header[32..], (short)1);
        BitConverter.TryWriteBytes(header[34..], (short)8);
        Encoding.ASCII.GetBytes("data").CopyTo(header[36..]);
        BitConverter.TryWriteBytes(header[40..], samples);
        var random = new Random(seed);
        var period = 20;
        for (var i = 0; i < samples; i++)
        {
            if (i % (SampleRate / 4) == 0)
            {
                period = 8 + random.Next(40);
            }

            data[44 + i] = (byte)((i / (period / 2)) % 2 == 0 ? 100 : 156);
        }

        return data;
    }
}
