using System.Text.Json;
using Kuvimo.ContentTool.Audio;
using Kuvimo.ContentTool.Building;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.ContentTool.Tests;

public sealed class BuildTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-build-" + Guid.NewGuid().ToString("N"));

    public BuildTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "audio"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void BuildWritesOneBundlePerGenreTheManifestAndTheIdMap()
    {
        WriteWav("loud.wav", AudioTests.Tone(0.9, 220, 20, rate: 44100));
        WriteWav("quiet.wav", AudioTests.Tone(0.01, 440, 8));
        var list = new SongListFile
        {
            Songs =
            [
                Song("Lagu Satu", "Pop", "loud.wav", start: 5, length: 10),
                Song("Lagu Dua", "Indie Pop", "quiet.wav", length: 6),
                Song("Lagu Tiga", "Rock", "quiet.wav"),
                Song("Lagu Empat", "Keroncong", "loud.wav", length: 3),
            ],
            Banner = new BannerFeed { Judul = "Halo", SubJudul = "Dunia", Url = "https://example.com" },
        };

        var prepared = ContentBuilder.PrepareAll(list, Path.Combine(folder, "audio"));
        var result = ContentBuilder.Write(prepared, Path.Combine(folder, "out"), list.Banner);

        Assert.Equal(["defaultmusic", "indie", "pop", "rock"], result.BundleFiles.Keys.Order());
        Assert.Equal(["indie", "pop", "rock"], result.Manifest.GetAllBundles());
        Assert.Equal(["banner", "indie", "manifest", "pop", "rock"], result.Ids.Keys);
        foreach (var name in result.Manifest.GetAllBundles())
        {
            var bytes = File.ReadAllBytes(result.BundleFiles[name]);
            Assert.Equal(VersionHash.Compute(bytes), result.Manifest.GetBundleHash(name));
            Assert.Equal(bytes.Length, result.Manifest.GetBundleSize(name));
        }

        using var pop = Bundle.Open(result.BundleFiles["pop"]);
        var clip = Assert.Single(pop.LoadAllClips());
        Assert.Equal("pop-001", clip.Name);
        Assert.Equal(10, clip.Length, 2);
        var json = pop.LoadText(BundleFormat.SongListAsset)!;
        Assert.Contains("\"MusicName\": \"Lagu Satu\"", json, StringComparison.Ordinal);
        Assert.Contains("\"TahunRelease\": 2020", json, StringComparison.Ordinal);
        Assert.All(prepared, p => Assert.InRange(p.Lufs, -16.5, -15.5));

        using var manifestBundle = Bundle.Open(Path.Combine(folder, "out", "manifest.bundle"));
        Assert.Equal(result.Manifest.GetBundleHash("rock"), manifestBundle.LoadManifest()!.GetBundleHash("rock"));
        var banner = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "out", "banner.json"))).RootElement;
        Assert.Equal("Dunia", banner.GetProperty("SubJudul").GetString());
    }

    [Theory]
    [InlineData("Lagu", new[] { "A", "B", "C", "D" }, "no option equals the title")]
    [InlineData("Lagu", new[] { "lagu", "LAGU", "C", "D" }, "more than one option")]
    [InlineData("Lagu", new[] { "Lagu", "B", "C" }, "four answer options")]
    public void SongsTheGameCannotJudgeAreRefused(string title, string[] options, string problem)
    {
        WriteWav("a.wav", AudioTests.Tone(0.5, 220, 2));
        var song = Song(title, "Pop", "a.wav");
        song.Options = [.. options];

        var error = Assert.Throws<InvalidDataException>(() => ContentBuilder.PrepareAll(new SongListFile { Songs = [song] }, Path.Combine(folder, "audio")));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ClipPathsMayNotLeaveTheAudioFolder()
    {
        var song = Song("Lagu", "Pop", "../secret.wav");
        Assert.Throws<UnsafeArchiveException>(() => ContentBuilder.PrepareAll(new SongListFile { Songs = [song] }, Path.Combine(folder, "audio")));
    }

    private static SongEntry Song(string title, string genre, string clip, double? start = null, double? length = null) => new()
    {
        Title = title,
        Options = [title + " Lain", title, "Salah Satu", "Salah Dua"],
        Singer = "Penyanyi",
        Genre = genre,
        Year = 2020,
        Clip = clip,
        Start = start,
        Length = length,
    };

    private void WriteWav(string name, PcmClip clip) =>
        File.WriteAllBytes(Path.Combine(folder, "audio", name), Wav.Write16(Processing.ToPcm16(clip.Samples), clip.SampleRate));
}
