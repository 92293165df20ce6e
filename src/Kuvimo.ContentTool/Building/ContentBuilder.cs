using System.Text.Json;
using Kuvimo.ContentTool.Audio;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.ContentTool.Building;

/// <summary>A song ready to be bundled: its record and its encoded clip.</summary>
public sealed record PreparedSong(MusicRecord Record, string Bundle, byte[] Clip, float Length, double Lufs);

/// <summary>What a build wrote.</summary>
public sealed record BuildResult(IReadOnlyDictionary<string, string> BundleFiles, BundleManifest Manifest, IReadOnlyDictionary<string, string> Ids);

/// <summary>Progress of a long step: done out of total, with a name.</summary>
public delegate void BuildProgress(string step, int done, int total);

/// <summary>Turns songs into bundles, the manifest bundle and a folder that any static file host can serve.</summary>
public static class ContentBuilder
{
    public const string ShippedBundle = "defaultmusic";
    public const string ManifestId = "manifest";
    public const string BannerId = "banner";
    public const string BannerFile = "banner.json";
    public const double DefaultClipSeconds = 12;

    private static readonly string[] GenreIdentifiers = ["Pop", "Rock", "Dangdut", "Indie", "Tiktok"];

    /// <summary>The bundle a song goes into: its own choice, else the first genre its text names, else the shipped one.</summary>
    public static string BundleFor(SongEntry song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!string.IsNullOrWhiteSpace(song.Bundle))
        {
            return song.Bundle.Trim().ToLowerInvariant();
        }

        var genre = song.Genre ?? string.Empty;
        var first = GenreIdentifiers
            .Select(g => (Genre: g, At: genre.IndexOf(g, StringComparison.OrdinalIgnoreCase)))
            .Where(x => x.At >= 0)
            .OrderBy(x => x.At)
            .FirstOrDefault();
        return first.Genre?.ToLowerInvariant() ?? ShippedBundle;
    }

    /// <summary>Checks a song record as the game will use it; returns the problems found.</summary>
    public static IReadOnlyList<string> Validate(MusicRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var problems = new List<string>();
        string[] options = [record.Answer1, record.Answer2, record.Answer3, record.Answer4];
        if (string.IsNullOrWhiteSpace(record.MusicName))
        {
            problems.Add("has no title");
        }

        if (options.Any(string.IsNullOrWhiteSpace))
        {
            problems.Add("needs four answer options");
        }

        var matches = options.Count(o => string.Equals(o, record.MusicName, StringComparison.OrdinalIgnoreCase));
        if (matches != 1)
        {
            problems.Add(matches == 0 ? "no option equals the title" : "more than one option equals the title");
        }

        if (!BundleFormat.IsValidAssetName(record.FilePath))
        {
            problems.Add($"clip name '{record.FilePath}' is not usable");
        }

        return problems;
    }

    /// <summary>Cuts, evens out the loudness of and encodes one clip.</summary>
    public static PreparedSong Prepare(MusicRecord record, string bundle, PcmClip source, double start, double length)
    {
        ArgumentNullException.ThrowIfNull(source);
        var resampled = Processing.Resample(source, Processing.TargetRate);
        var cut = Processing.Cut(resampled, start, length);
        var normalised = Processing.Normalise(cut);
        var pcm = Processing.ToPcm16(normalised.Samples);
        var encoded = Qoa.Encode(pcm, 1, Processing.TargetRate);
        return new PreparedSong(record, bundle, encoded, (float)normalised.Seconds, Processing.Lufs(normalised.Samples));
    }

    /// <summary>Reads and prepares every song of a list (in parallel; the result keeps the list's order).</summary>
    public static IReadOnlyList<PreparedSong> PrepareAll(SongListFile list, string audioFolder, BuildProgress? progress = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        var songs = list.Songs;
        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        var records = new List<(MusicRecord Record, string Bundle, SongEntry Entry)>();
        var paths = new List<string>();
        foreach (var song in songs)
        {
            var bundle = BundleFor(song);
            counters[bundle] = counters.GetValueOrDefault(bundle) + 1;
            var name = string.IsNullOrWhiteSpace(song.Name) ? $"{bundle}-{counters[bundle]:000}" : song.Name.Trim();
            var options = song.Options ?? [];
            var record = new MusicRecord
            {
                MusicName = song.Title,
                FilePath = name,
                Answer1 = options.ElementAtOrDefault(0) ?? string.Empty,
                Answer2 = options.ElementAtOrDefault(1) ?? string.Empty,
                Answer3 = options.ElementAtOrDefault(2) ?? string.Empty,
                Answer4 = options.ElementAtOrDefault(3) ?? string.Empty,
                ToLevel = song.Level,
                Genre = song.Genre,
                Penyanyi = song.Singer,
                TahunRelease = song.Year,
            };
            var problems = Validate(record);
            if (problems.Count > 0)
            {
                throw new InvalidDataException($"Song '{song.Title}': {string.Join("; ", problems)}.");
            }

            records.Add((record, bundle, song));
            paths.Add(ArchivePaths.ResolveInside(audioFolder, (song.Clip ?? string.Empty).Replace('\\', '/')));
        }

        var duplicate = records.GroupBy(r => r.Record.FilePath, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new InvalidDataException($"Clip name '{duplicate.Key}' is used twice (the game finds clips by name).");
        }

        var prepared = new PreparedSong[records.Count];
        var done = 0;
        try
        {
            Parallel.For(0, records.Count, i =>
            {
                var (record, bundle, entry) = records[i];
                var source = Wav.Read(paths[i]);
                prepared[i] = Prepare(record, bundle, source, entry.Start ?? 0, entry.Length ?? DefaultClipSeconds);
                progress?.Invoke("clips", Interlocked.Increment(ref done), records.Count);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }

        return prepared;
    }

    /// <summary>Writes one bundle per bundle name, the manifest bundle (of every bundle but the shipped
    /// one), the banner feed and the id map into <paramref name="outFolder"/>. The shipped bundle, if any,
    /// goes to <paramref name="shippedPath"/> (default: <c>defaultmusic.bundle</c> in the folder).</summary>
    public static BuildResult Write(IReadOnlyList<PreparedSong> songs, string outFolder, BannerFeed? banner, string? shippedPath = null, BuildProgress? progress = null)
    {
        ArgumentNullException.ThrowIfNull(songs);
        Directory.CreateDirectory(outFolder);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var ids = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var entries = new List<KeyValuePair<string, ManifestEntry>>();
        var groups = songs.GroupBy(s => s.Bundle, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var written = 0;
        foreach (var group in groups)
        {
            var list = new MusicListRecord { Items = group.Select(s => s.Record).ToList() };
            var json = JsonSerializer.Serialize(list, Json.Exact);
            var clips = group.Select(s => new BundleClipSource(s.Record.FilePath, AudioFormat.Qoa, s.Clip, s.Length));
            var bytes = BundleWriter.WriteToBytes(group.Key, clips, [new(BundleFormat.SongListAsset, json)]);
            string path;
            if (group.Key == ShippedBundle)
            {
                path = shippedPath ?? Path.Combine(outFolder, ShippedBundle + ".bundle");
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            }
            else
            {
                path = Path.Combine(outFolder, group.Key + ".bundle");
                ids[group.Key] = group.Key + ".bundle";
                entries.Add(new(group.Key, new ManifestEntry(VersionHash.Compute(bytes), bytes.Length)));
            }

            File.WriteAllBytes(path, bytes);
            files[group.Key] = path;
            progress?.Invoke("bundles", ++written, groups.Count);
        }

        var manifest = new BundleManifest(entries);
        BundleWriter.Write(Path.Combine(outFolder, "manifest.bundle"), ManifestId, [], [new(BundleFormat.ManifestAsset, manifest.ToJson())]);
        ids[ManifestId] = "manifest.bundle";
        if (banner is not null)
        {
            File.WriteAllText(Path.Combine(outFolder, BannerFile), JsonSerializer.Serialize(banner, Json.Exact));
            ids[BannerId] = BannerFile;
        }

        File.WriteAllText(Path.Combine(outFolder, ContentHost.IdMapFile), JsonSerializer.Serialize(ids, Json.Exact));
        return new BuildResult(files, manifest, ids);
    }
}
