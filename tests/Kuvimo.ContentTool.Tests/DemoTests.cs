using System.Text.Json;
using Kuvimo.ContentTool.Building;
using Kuvimo.ContentTool.Synth;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.ContentTool.Tests;

public class DemoTests
{
    private static readonly string[] GenreIdentifiers = ["Pop", "Rock", "Dangdut", "Indie", "Tiktok"];

    [Fact]
    public void ShippedBundleIsRegeneratedByteForByte()
    {
        var committed = FindCommittedShippedBundle();
        var folder = Path.Combine(Path.GetTempPath(), "kuvimo-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            DemoBuilder.Write(folder, shippedOnly: true);
            var made = File.ReadAllBytes(Path.Combine(folder, ContentBuilder.ShippedBundle));
            Assert.True(made.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), "src/Kuvimo.Desktop/data/defaultmusic is stale: run 'kuvimo-content demo' and copy it");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void PackSongsAreTheSameAtEveryRun()
    {
        var songs = DemoContent.Catalogue().Where(s => s.Bundle == "tiktok").Take(3).ToList();
        var first = DemoContent.Prepare(songs);
        var second = DemoContent.Prepare(songs);
        Assert.Equal(first.Select(s => Convert.ToHexString(s.Clip)), second.Select(s => Convert.ToHexString(s.Clip)));
    }

    [Fact]
    public void CatalogueFillsEveryPool()
    {
        var songs = DemoContent.Catalogue();
        var shipped = songs.Where(s => s.Bundle == ContentBuilder.ShippedBundle).ToList();

        Assert.True(shipped.Count >= 60);
        Assert.All(GenreIdentifiers, g => Assert.True(shipped.Count(s => s.Genre.Contains(g, StringComparison.OrdinalIgnoreCase)) >= 10, g));
        Assert.True(shipped.Count(s => s.Year is 2020 or 2021) >= 10);
        Assert.All(DemoContent.Packs, p => Assert.True(songs.Count(s => s.Bundle == p) >= 30, p));
        Assert.All(songs, s => Assert.InRange(s.Seconds, 10, 15));
        Assert.Equal(songs.Count, songs.Select(s => s.Title.ToUpperInvariant()).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.ClipName).Distinct().Count());
    }

    [Fact]
    public void ShippedBundleHoldsEverySongWithItsClip()
    {
        using var bundle = Bundle.Open(FindCommittedShippedBundle());
        var list = JsonSerializer.Deserialize<MusicListRecord>(bundle.LoadText(BundleFormat.SongListAsset)!)!;
        var clips = bundle.ClipNames.ToHashSet(StringComparer.OrdinalIgnoreCase);

        Assert.Equal(DemoContent.ShippedSongs, list.Items.Count);
        Assert.All(list.Items, s => Assert.Contains(s.FilePath, clips));
        Assert.All(list.Items, s => Assert.Empty(ContentBuilder.Validate(s)));
        Assert.True(new FileInfo(FindCommittedShippedBundle()).Length < 10 * 1024 * 1024);
    }

    [Fact]
    public void WellKnownTunesLeadTheShippedBundleAndAreOfferedAmongWellKnownTitles()
    {
        using var bundle = Bundle.Open(FindCommittedShippedBundle());
        var list = JsonSerializer.Deserialize<MusicListRecord>(bundle.LoadText(BundleFormat.SongListAsset)!)!;
        var known = Tunes.Traditional.Select(t => t.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);

        Assert.Equal(Tunes.Traditional.Select(t => (t.Title, t.Singer)), list.Items.Take(Tunes.Traditional.Count).Select(s => (s.MusicName, s.Penyanyi)));
        Assert.All(list.Items, s =>
        {
            string[] options = [s.Answer1, s.Answer2, s.Answer3, s.Answer4];
            Assert.Single(options, o => string.Equals(o, s.MusicName, StringComparison.OrdinalIgnoreCase));
            Assert.All(options, o => Assert.Equal(known.Contains(s.MusicName), known.Contains(o)));
        });
    }

    internal static string FindCommittedShippedBundle()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Kuvimo.sln")))
        {
            directory = directory.Parent;
        }

        Assert.NotNull(directory);
        return Path.Combine(directory.FullName, "src", "Kuvimo.Desktop", "data", ContentBuilder.ShippedBundle);
    }
}
