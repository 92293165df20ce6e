using System.IO.Compression;
using System.Text;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.Quality.Tests.Malformed;

/// <summary>Damaged bundles: the archive bytes, its entry names and link bits, and the JSON inside.
/// A bundle either opens and every read of it works, or opening fails with
/// <see cref="InvalidBundleException"/>; one with an entry that leaves its folder never opens.</summary>
public sealed class BundleMutationTests
{
    private static readonly string[] HostileNames =
    [
        "../evil", "../../evil.wav", "audio/../../evil.wav", "/etc/passwd", "\\evil", "audio\\..\\..\\evil",
        "C:/evil", "C:evil", "audio/./x.wav", "audio//x.wav", "audio/x.wav/..", "text/..", "audio/ ", "audio/x.", "audio/\u0001",
        "..", ".", "a/" + new string('b', 1100),
    ];

    private static byte[] Song(int n) => Encoding.UTF8.GetBytes(
        $$"""{"Items":[{"MusicName":"Lagu {{n}}","FilePath":"clip{{n}}","Answer1":"Lagu {{n}}","Answer2":"B","Answer3":"C","Answer4":"D","ToLevel":{{n}},"Genre":"Pop"}]}""");

    private static byte[] Wav(int seconds)
    {
        // A tiny valid header: 8 kHz mono 8-bit, then `seconds` worth of silence declared.
        var data = new List<byte>();
        data.AddRange("RIFF"u8.ToArray());
        data.AddRange(BitConverter.GetBytes(36 + 64));
        data.AddRange("WAVEfmt "u8.ToArray());
        data.AddRange(BitConverter.GetBytes(16));
        data.AddRange(BitConverter.GetBytes((short)1));
        data.AddRange(BitConverter.GetBytes((short)1));
        data.AddRange(BitConverter.GetBytes(8000));
        data.AddRange(BitConverter.GetBytes(8000 * seconds / 64));
        data.AddRange(BitConverter.GetBytes((short)1));
        data.AddRange(BitConverter.GetBytes((short)8));
        data.AddRange("data"u8.ToArray());
        data.AddRange(BitConverter.GetBytes(64));
        data.AddRange(Enumerable.Repeat((byte)128, 64));
        return [.. data];
    }

    private static byte[] GoodBundle(string name, int clips, bool lengthsInIndex, string textName, byte[] text)
    {
        var sources = Enumerable.Range(0, clips)
            .Select(i => new BundleClipSource($"clip{i}", AudioFormat.Wav, Wav(1 + i), lengthsInIndex ? 1 + i : 0))
            .ToList();
        return BundleWriter.WriteToBytes(name, sources, [new(textName, Encoding.UTF8.GetString(text))]);
    }

    private static readonly byte[][] Corpus =
    [
        GoodBundle("pop", 3, lengthsInIndex: true, BundleFormat.SongListAsset, Song(1)),
        GoodBundle("defaultmusic", 2, lengthsInIndex: false, BundleFormat.SongListAsset, Song(2)),
        GoodBundle("manifest", 0, lengthsInIndex: true, BundleFormat.ManifestAsset,
            Encoding.UTF8.GetBytes("""{"bundles": {"pop": {"hash": "0123456789abcdef0123456789abcdef", "size": 1234}}}""")),
    ];

    [Fact]
    public void MutatedBundlesOpenWholeOrAreRefused() => Fuzz.Run(
        seed: 21,
        cases: 3000,
        (mutator, i) =>
        {
            var input = Corpus[i % Corpus.Length];
            return i < Corpus.Length ? (input, false) : mutator.Random.Next(3) == 0 ? (mutator.Mutate(input), false) : Rebuild(input, mutator);
        },
        c => Check(c.Item1, c.Item2),
        c => c.Item1);

    /// <summary>Each hostile name, as an audio entry, a text entry and a clip's file in the index,
    /// and each good entry marked as a link: never opens.</summary>
    [Fact]
    public void EntriesThatLeaveTheirFolderOrAreLinksAreRefused()
    {
        var good = Corpus[0];
        var cases = new List<byte[]>();
        foreach (var name in HostileNames)
        {
            cases.Add(Rewrite(good, (entry, _) => entry == "audio/clip0.wav" ? (name, null) : (entry, null)));
            cases.Add(Rewrite(good, (entry, _) => entry == "text/musiclist" ? (name, null) : (entry, null)));
            cases.Add(Rewrite(good, (entry, _) => (entry, null), extra: (name, "x"u8.ToArray())));
        }

        cases.Add(Rewrite(good, (entry, _) => (entry, entry == "audio/clip1.wav" ? 0xA1FF : null)));
        cases.Add(Rewrite(good, (entry, _) => (entry, entry == "text/musiclist" ? 0xA1FF : null)));
        foreach (var bytes in cases)
        {
            var error = Assert.Throws<InvalidBundleException>(() => Bundle.Open(bytes).Dispose());
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
        }
    }

    private static string? Check(byte[] bytes, bool hostile)
    {
        Bundle bundle;
        try
        {
            bundle = Bundle.Open(bytes);
        }
        catch (InvalidBundleException e)
        {
            return string.IsNullOrWhiteSpace(e.Message) ? "refused without a reason" : null;
        }

        using (bundle)
        {
            if (hostile)
            {
                return "a bundle with an unsafe entry opened";
            }

            if (!BundleFormat.IsValidAssetName(bundle.Name))
            {
                return $"opened with the name '{bundle.Name}'";
            }

            foreach (var name in bundle.TextAssetNames)
            {
                _ = bundle.LoadText(name);
            }

            _ = bundle.LoadManifest();
            var clips = bundle.LoadAllClips();
            foreach (var clip in clips)
            {
                if (!BundleFormat.IsValidAssetName(clip.Name) || !float.IsFinite(clip.Length) || clip.Length < 0)
                {
                    return $"clip '{clip.Name}' of length {clip.Length}";
                }
            }

            bundle.Unload();
            if (bundle.LoadText(BundleFormat.SongListAsset) is not null)
            {
                return "read a text after unloading";
            }
        }

        return null;
    }

    /// <summary>Rebuilds the archive with one kind of structural damage; says whether the damage
    /// makes it unsafe (an entry that leaves its folder, or a link).</summary>
    private static (byte[] Bytes, bool Hostile) Rebuild(byte[] input, Mutator mutator)
    {
        var random = mutator.Random;
        var entries = Read(input);
        var pick = random.Next(entries.Count);
        var (name, data) = entries[pick];
        switch (random.Next(7))
        {
            case 0:
            {
                var hostile = HostileNames[random.Next(HostileNames.Length)];
                return (Rewrite(input, (entry, _) => entry == name ? (hostile, null) : (entry, null)), true);
            }

            case 1:
                return (Rewrite(input, (entry, _) => (entry, entry == name ? 0xA1FF : null)), true);
            case 2:
                return (Rewrite(input, (entry, _) => (entry, null), drop: name), false);
            case 3:
                return (Rewrite(input, (entry, _) => (entry, null), extra: (name, data)), false);
            case 4:
                return (DamageHeaders(input, random), false);
            default:
                // Damage the content: the JSON inside (index, song list, manifest) or an audio file.
                var damaged = mutator.Mutate(data);
                return (Rewrite(input, (entry, _) => (entry, null), replace: (name, damaged)), false);
        }
    }

    /// <summary>Rewrites one field of a zip record (local header, central directory or its end):
    /// sizes, checksums, method, name and extra lengths, offsets, counts.</summary>
    private static byte[] DamageHeaders(byte[] zip, Random random)
    {
        var data = (byte[])zip.Clone();
        var records = new List<(int At, int[] Fields)>();
        for (var i = 0; i + 4 <= data.Length; i++)
        {
            var signature = BitConverter.ToUInt32(data, i);
            switch (signature)
            {
                case 0x04034b50:
                    // method, crc, compressed, uncompressed, name length, extra length
                    records.Add((i, [8, 14, 18, 22, 26, 28]));
                    break;
                case 0x02014b50:
                    // method, crc, compressed, uncompressed, name, extra, comment lengths, attributes, offset
                    records.Add((i, [10, 16, 20, 24, 28, 30, 32, 38, 42]));
                    break;
                case 0x06054b50:
                    // entries here, entries total, directory size, directory offset
                    records.Add((i, [8, 10, 12, 16]));
                    break;
            }
        }

        if (records.Count == 0)
        {
            return data;
        }

        var (at, fields) = records[random.Next(records.Count)];
        var field = at + fields[random.Next(fields.Length)];
        uint[] odd = [0, 1, 0xFFFF, 0xFFFFFFFF, 0x7FFFFFFF, (uint)data.Length, (uint)random.Next(), BitConverter.ToUInt32(data, Math.Min(field, data.Length - 4)) + 1];
        var value = BitConverter.GetBytes(odd[random.Next(odd.Length)]);
        var width = random.Next(2) == 0 ? 2 : 4;
        for (var b = 0; b < width && field + b < data.Length; b++)
        {
            data[field + b] = value[b];
        }

        return data;
    }

    private static List<(string Name, byte[] Data)> Read(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        return archive.Entries.Select(e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return (e.FullName, copy.ToArray());
        }).ToList();
    }

    /// <summary>Copies the archive, renaming entries (and setting Unix mode bits) by <paramref name="map"/>.</summary>
    private static byte[] Rewrite(byte[] zip, Func<string, byte[], (string Name, int? Mode)> map,
        string? drop = null, (string Name, byte[] Data)? extra = null, (string Name, byte[] Data)? replace = null)
    {
        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in Read(zip))
            {
                if (name == drop)
                {
                    continue;
                }

                var (newName, mode) = map(name, data);
                var entry = archive.CreateEntry(newName, CompressionLevel.NoCompression);
                if (mode is int m)
                {
                    entry.ExternalAttributes = m << 16;
                }

                using var s = entry.Open();
                s.Write(replace is { } r && r.Name == name ? r.Data : data);
            }

            if (extra is { } x)
            {
                using var s = archive.CreateEntry(x.Name).Open();
                s.Write(x.Data);
            }
        }

        return output.ToArray();
    }
}
