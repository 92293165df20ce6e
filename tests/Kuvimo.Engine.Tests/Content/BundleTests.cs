using System.IO.Compression;
using System.Text;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Tests.Content;

public class BundleTests
{
    [Fact]
    public async Task ClipsOfAFileBundleReadSideBySideAfterItsTextsAllArrive()
    {
        // Reading a text first leaves the file stream with a read buffer; parallel clip reads
        // once went through the stream's handle getter, which seeks that buffer, and lost clips.
        var path = Path.Combine(Path.GetTempPath(), "kuvimo-parallel-" + Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, ContentFixtures.TinyBundle("pop", clips: 16));
        try
        {
            for (var round = 0; round < 100; round++)
            {
                using var bundle = Bundle.Open(path);
                Assert.NotNull(bundle.LoadText(BundleFormat.SongListAsset));
                var loads = Enumerable.Range(0, 4).Select(_ => bundle.LoadAllClipsAsync()).ToList();
                foreach (var load in loads)
                {
                    await ContentFixtures.Finish(load.Finished);
                    Assert.Equal(bundle.ClipNames, load.Clips.Select(c => c.Name));
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task ClipsLoadInTheBackgroundAndOutliveTheBundle()
    {
        using var bundle = Bundle.Open(ContentFixtures.TinyBundle("pop", clips: 4));
        Assert.Equal("pop", bundle.Name);
        Assert.Equal(["pop-clip0", "pop-clip1", "pop-clip2", "pop-clip3"], bundle.ClipNames);

        var load = bundle.LoadAllClipsAsync();
        await ContentFixtures.Finish(load.Finished);

        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal(bundle.ClipNames, load.Clips.Select(c => c.Name));
        Assert.Equal(2.5f, load.Clips[1].Length);
        Assert.Equal(AudioFormat.Wav, load.Clips[1].Format);
        Assert.Equal("{\"Items\":[]}", bundle.LoadText(BundleFormat.SongListAsset));

        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        Assert.Null(bundle.LoadText(BundleFormat.SongListAsset));
        Assert.Equal(Enumerable.Repeat((byte)3, 102), load.Clips[2].Data.ToArray());
    }

    [Fact]
    public void WriterIsDeterministicAndStoresEntriesUncompressed()
    {
        var first = ContentFixtures.TinyBundle("rock");
        Assert.Equal(first, ContentFixtures.TinyBundle("rock"));

        using var archive = new ZipArchive(new MemoryStream(first), ZipArchiveMode.Read);
        Assert.All(archive.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
        Assert.Equal(["bundle.json", "text/musiclist", "audio/rock-clip0.wav", "audio/rock-clip1.wav", "audio/rock-clip2.wav"], archive.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void ManifestBundleGivesHashesAndSizes()
    {
        var hash = VersionHash.Compute("pop v2");
        var manifest = new BundleManifest([new("pop", new ManifestEntry(hash, 1234)), new("rock", new ManifestEntry(VersionHash.Compute("r"), 0))]);
        var bytes = BundleWriter.WriteToBytes("manifest", [], [new(BundleFormat.ManifestAsset, manifest.ToJson())]);

        using var bundle = Bundle.Open(bytes);
        var read = bundle.LoadManifest();

        Assert.NotNull(read);
        Assert.Equal(["pop", "rock"], read.GetAllBundles());
        Assert.Equal(hash, read.GetBundleHash("pop"));
        Assert.Equal(1234, read.GetBundleSize("pop"));
        Assert.Null(read.GetBundleSize("rock"));
        Assert.True(read.GetBundleHash("dangdut").IsEmpty);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"bundles\": {\"pop\": {\"hash\": \"xyz\"}}}")]
    [InlineData("{\"bundles\": {\"pop\": {\"hash\": 5}}}")]
    [InlineData("{\"bundles\": {\"pop\": {\"hash\": \"c20eb1dadb7e7f8e6ff208a1b8233d2a\", \"size\": \"big\"}}}")]
    public void MalformedManifestIsRefused(string json)
    {
        Assert.False(BundleManifest.TryParse(json, out var manifest));
        Assert.Null(manifest);
        using var bundle = Bundle.Open(BundleWriter.WriteToBytes("manifest", [], [new(BundleFormat.ManifestAsset, json)]));
        Assert.Null(bundle.LoadManifest());
    }

    [Fact]
    public void BundleWithoutManifestOrSongListYieldsNone()
    {
        using var bundle = Bundle.Open(ContentFixtures.TinyBundle("indie", songList: null));
        Assert.Null(bundle.LoadManifest());
        Assert.Null(bundle.LoadText(BundleFormat.SongListAsset));
    }

    public static TheoryData<string, byte[]> NotBundles() => new()
    {
        { "not a zip", Encoding.UTF8.GetBytes("<html>quota exceeded</html>") },
        { "empty", [] },
        { "zip without index", Zip(("text/musiclist", "{}")) },
        { "index of another format", Zip(("bundle.json", "{\"format\": 9, \"name\": \"pop\", \"clips\": []}")) },
        { "index naming a missing clip", Zip(("bundle.json", "{\"format\": 1, \"name\": \"pop\", \"clips\": [{\"name\": \"a\", \"file\": \"audio/a.wav\"}]}")) },
        { "clip of unknown format", Zip(("bundle.json", "{\"format\": 1, \"name\": \"pop\", \"clips\": [{\"name\": \"a\", \"file\": \"audio/a.exe\"}]}"), ("audio/a.exe", "MZ")) },
        { "truncated", ContentFixtures.TinyBundle("pop")[..200] },
    };

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void WhatIsNotABundleIsRejected(string why, byte[] bytes)
    {
        Assert.NotNull(why);
        Assert.Throws<InvalidBundleException>(() => Bundle.Open(bytes));
    }

    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(archive.CreateEntry(name).Open());
                writer.Write(text);
            }
        }

        return stream.ToArray();
    }
}
