using System.IO.Compression;
using System.Security.Cryptography;
using Kuvimo.ContentTool.Building;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Patching;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Tests.Content;

public sealed class PatcherTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder folder = new();
    private ContentHost host = null!;

    private string Releases => Path.Combine(folder["host"], ContentHost.PatcherFolder);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Releases);
        host = await ContentHost.StartAsync(folder["host"]);
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task PatchesApplyInAChainAndReportTheirTotals()
    {
        var first = Patch("1.0.0.0", "1.1.0.0", "a.txt", "A1", notes: "satu");
        var second = Patch("1.1.0.0", "1.2.0.0", "sub/b.txt", "B", deletions: ["a.txt"], notes: "dua");
        PatcherRelease.WriteIndex(Releases, new ReleaseIndex { Version = "1.2.0.0", Updates = [second, first] });
        var patcher = Patcher();

        var metadata = await patcher.GetUpdateMetadataAsync();
        Assert.Equal(new UpdateMetadata(UpdateStatus.UpdateRequired, first.Size + second.Size, 2, "satu\ndua"), metadata);

        var reports = new List<PatcherProgress>();
        await patcher.UpdateAsync(reports.Add);

        Assert.Equal(new ContentVersion(1, 2, 0, 0), patcher.InstalledVersion);
        Assert.False(File.Exists(Path.Combine(patcher.ContentFolder, "a.txt")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(patcher.ContentFolder, "sub", "b.txt")));
        Assert.Equal(1f, reports[^1].Fraction);
        Assert.Equal(UpdateStatus.None, (await patcher.GetUpdateMetadataAsync()).Status);
        Assert.Empty(Directory.GetDirectories(patcher.Root, "staging-*"));
    }

    [Fact]
    public async Task AnUnknownInstalledVersionTakesTheFullRelease()
    {
        var full = PatcherRelease.WriteArchive(Releases, "full.zip", new Dictionary<string, byte[]> { ["x.txt"] = "X"u8.ToArray() });
        full.Notes = "lengkap";
        PatcherRelease.WriteIndex(Releases, new ReleaseIndex { Version = "3.0.0.0", Full = full });

        var patcher = Patcher(shipped: new ContentVersion(0, 9, 0, 0));
        Assert.Equal(1, (await patcher.GetUpdateMetadataAsync()).UpdateCount);
        await patcher.UpdateAsync();

        Assert.Equal("X", File.ReadAllText(Path.Combine(patcher.ContentFolder, "x.txt")));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/abs.txt")]
    public async Task APatchWithAnEntryOutsideItsFolderIsRejectedWhole(string entry)
    {
        var path = Path.Combine(Releases, "bad.zip");
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using (var writer = new StreamWriter(archive.CreateEntry("good.txt").Open()))
            {
                writer.Write("good");
            }

            using (var writer = new StreamWriter(archive.CreateEntry(entry).Open()))
            {
                writer.Write("bad");
            }
        }

        var bytes = File.ReadAllBytes(path);
        var file = new ReleaseFile { From = "1.0.0.0", To = "1.1.0.0", File = "bad.zip", Size = bytes.Length, Sha256 = Convert.ToHexString(SHA256.HashData(bytes)) };
        PatcherRelease.WriteIndex(Releases, new ReleaseIndex { Version = "1.1.0.0", Updates = [file] });
        var patcher = Patcher();

        await Assert.ThrowsAsync<PatcherException>(() => patcher.UpdateAsync());

        Assert.Equal(new ContentVersion(1, 0, 0, 0), patcher.InstalledVersion);
        Assert.False(Directory.Exists(patcher.ContentFolder));
        Assert.Empty(Directory.GetDirectories(patcher.Root, "staging-*"));
        Assert.Empty(Directory.GetFiles(folder.Path, "escape.txt", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("http://elsewhere.example/x.zip")]
    [InlineData("../ids.json")]
    public async Task ReleaseFilesMustLieOnTheReleaseServer(string file)
    {
        var release = new ReleaseFile { From = "1.0.0.0", To = "1.1.0.0", File = file, Size = 10, Sha256 = new string('0', 64) };
        PatcherRelease.WriteIndex(Releases, new ReleaseIndex { Version = "1.1.0.0", Updates = [release] });
        var error = await Assert.ThrowsAsync<PatcherException>(() => Patcher().UpdateAsync());
        Assert.Contains("release server", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task PackagesInstallInTheBackgroundAndReportOnTheMainThread()
    {
        var package = PatcherRelease.WriteArchive(Releases, "extra.zip", new Dictionary<string, byte[]> { ["song.txt"] = "S"u8.ToArray() });
        package.Name = "extra";
        package.Version = "1.0.0.0";
        PatcherRelease.WriteIndex(Releases, new ReleaseIndex { Version = "1.0.0.0", Packages = [package] });
        var patcher = Patcher();
        var completed = 0;

        var process = patcher.InstallPackage("extra");
        process.OnComplete = () => completed++;
        var missing = patcher.InstallPackage("none");
        await ContentFixtures.Finish(process.Finished);
        await ContentFixtures.Finish(missing.Finished);

        Assert.True(process.IsDone);
        Assert.Null(process.Error);
        Assert.Equal(1, completed);
        Assert.True(patcher.IsPackageInstalled("extra"));
        Assert.NotNull(missing.Error);
        Assert.False(patcher.IsPackageInstalled("none"));
        Assert.False(patcher.IsPackageInstalled("../extra"));
        Assert.Same(process, patcher.GetInstallProcess("extra"));
    }

    [Fact]
    public void AnInterruptedSwapIsPutBackAtTheNextStart()
    {
        var root = Path.Combine(folder["data"], "patcher");
        Directory.CreateDirectory(Path.Combine(root, "old-1"));
        File.WriteAllText(Path.Combine(root, "old-1", ".version"), "1.5.0.0");
        Directory.CreateDirectory(Path.Combine(root, "staging-2"));

        var patcher = Patcher();

        Assert.Equal(new ContentVersion(1, 5, 0, 0), patcher.InstalledVersion);
        Assert.Empty(Directory.GetDirectories(root, "staging-*"));
        MainThread.Drain();
    }

    [Fact]
    public void VersionsAndSizesHaveTextForms()
    {
        Assert.Equal("1.2.3.4", ContentVersion.Parse("1.2.3.4").ToString());
        Assert.Equal(new ContentVersion(2, 0, 0, 0), ContentVersion.Parse("2"));
        Assert.False(ContentVersion.TryParse("1.x", out _));
        Assert.True(ContentVersion.Empty.IsEmpty);
        Assert.Equal("512 B", ByteSize.ToReadable(512));
        Assert.Equal("1,5 KB", ByteSize.ToReadable(1536));
        Assert.Equal("12 MB", ByteSize.ToReadable(12L * 1024 * 1024));
    }

    private ContentPatcher Patcher(ContentVersion? shipped = null) => new(new PatcherOptions
    {
        ReleaseServer = host.PatcherUrl,
        DataFolder = folder["data"],
        ShippedVersion = shipped ?? new ContentVersion(1, 0, 0, 0),
    });

    private ReleaseFile Patch(string from, string to, string name, string text, IEnumerable<string>? deletions = null, string notes = "")
    {
        var file = PatcherRelease.WriteArchive(Releases, $"patch-{to}.zip", new Dictionary<string, byte[]> { [name] = System.Text.Encoding.UTF8.GetBytes(text) }, deletions);
        file.From = from;
        file.To = to;
        file.Notes = notes;
        return file;
    }
}
