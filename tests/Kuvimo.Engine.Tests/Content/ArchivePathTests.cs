using System.IO.Compression;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.Engine.Tests.Content;

public class ArchivePathTests
{
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("audio/../../evil.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/evil.txt")]
    [InlineData("audio\\..\\evil.txt")]
    [InlineData("audio//x.wav")]
    [InlineData("./x.wav")]
    [InlineData("audio/..")]
    public void EntriesLeavingTheirFolderRejectTheWholeArchive(string name)
    {
        using var folder = new TempFolder();
        var target = folder["target"];
        var bytes = BundleTests.Zip(("good.txt", "fine"), (name, "bad"));

        using var archive = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        Assert.Throws<UnsafeArchiveException>(() => ArchivePaths.ExtractTo(archive, target));
        Assert.False(File.Exists(Path.Combine(target, "good.txt")), "nothing is written from a rejected archive");
        Assert.Empty(Directory.GetFiles(folder.Path, "evil.txt", SearchOption.AllDirectories));
        Assert.Throws<InvalidBundleException>(() => Bundle.Open(bytes));
    }

    [Fact]
    public void LinksAreRefused()
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            var link = archive.CreateEntry("audio/link.wav");
            link.ExternalAttributes = unchecked((int)(0xA1FFu << 16));
            using var writer = new StreamWriter(link.Open());
            writer.Write("/etc/passwd");
        }

        stream.Position = 0;
        using var read = new ZipArchive(stream, ZipArchiveMode.Read);
        Assert.True(ArchivePaths.IsLink(read.Entries[0]));
        Assert.Throws<UnsafeArchiveException>(() => ArchivePaths.CheckArchive(read));
    }

    [Fact]
    public void PrefixCheckDoesNotAcceptASiblingFolderWithTheSameStart()
    {
        using var folder = new TempFolder();
        var root = folder["data"];
        Assert.Equal(Path.Combine(Path.GetFullPath(root), "sub", "x.bin"), ArchivePaths.ResolveInside(root, "sub/x.bin"));
        Assert.Throws<UnsafeArchiveException>(() => ArchivePaths.ResolveInside(root, "../data2/x.bin"));
        Assert.Throws<UnsafeArchiveException>(() => ArchivePaths.ResolveInside(root + Path.DirectorySeparatorChar, "../data2/x.bin"));
    }

    [Fact]
    public void SafeArchiveExtractsInsideItsFolder()
    {
        using var folder = new TempFolder();
        var bytes = BundleTests.Zip(("a.txt", "A"), ("sub/b.txt", "B"));
        using var archive = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);

        ArchivePaths.ExtractTo(archive, folder["out"]);

        Assert.Equal("B", File.ReadAllText(folder["out/sub/b.txt"]));
    }
}
