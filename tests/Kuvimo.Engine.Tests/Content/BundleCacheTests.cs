using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Web;

namespace Kuvimo.Engine.Tests.Content;

/// <summary>Downloads through the verified cache against the content host on 127.0.0.1.</summary>
public sealed class BundleCacheTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder folder = new();
    private readonly WebClock clock = new();
    private readonly byte[] pop = ContentFixtures.TinyBundle("pop", clips: 40);
    private readonly byte[] rock = ContentFixtures.TinyBundle("rock");
    private ContentHost host = null!;
    private BundleCache cache = null!;

    private VersionHash PopHash => VersionHash.Compute(pop);

    public async Task InitializeAsync()
    {
        var content = Directory.CreateDirectory(folder["host"]).FullName;
        ContentFixtures.WriteContent(content, new Dictionary<string, byte[]> { ["pop"] = pop, ["rock"] = rock, ["junk"] = "not a bundle"u8.ToArray() });
        host = await ContentHost.StartAsync(content);
        cache = new BundleCache(folder["cache"]);
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    public void Dispose()
    {
        clock.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task VerifiedDownloadIsCachedAndServedAgainWithoutTheNetwork()
    {
        var url = host.DownloadUrl("pop");
        Assert.False(cache.IsCached(url, PopHash));

        using var first = BundleRequest.Get(url, PopHash, cache, expectedSize: pop.Length);
        await ContentFixtures.Finish(first.Finished);

        Assert.Null(first.Error);
        Assert.Equal(200, first.ResponseCode);
        Assert.False(first.FromCache);
        Assert.Equal("pop", first.Bundle!.Name);
        Assert.True(cache.IsCached(url, PopHash));
        first.Bundle.Unload();

        var served = host.RequestCount;
        using var second = BundleRequest.Get(url, PopHash, cache);
        await ContentFixtures.Finish(second.Finished);

        Assert.True(second.FromCache);
        Assert.Equal(40, second.Bundle!.ClipNames.Count);
        Assert.Equal(served, host.RequestCount);
        second.Bundle.Unload();
        AssertNoPartialFiles();
    }

    public static TheoryData<string, HostFault?, BundleRequestError> Faults() => new()
    {
        { "cut body", new HostFault { CutAfterBytes = 700 }, BundleRequestError.Network },
        { "reset", new HostFault { Reset = true }, BundleRequestError.Network },
        { "http 500", new HostFault { Status = 500 }, BundleRequestError.Network },
        { "http 404", new HostFault { Status = 404 }, BundleRequestError.Network },
        { "headers past the timeout", new HostFault { HeaderDelay = TimeSpan.FromMinutes(5) }, BundleRequestError.Network },
        { "stalled body", new HostFault { StallAfterBytes = 700 }, BundleRequestError.Network },
        { "bytes of another bundle", new HostFault { ReplaceBody = ContentFixtures.TinyBundle("pop", clips: 2) }, BundleRequestError.HashMismatch },
        { "an error page", new HostFault { ReplaceBody = "<html>quota</html>"u8.ToArray() }, BundleRequestError.HashMismatch },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task EveryFaultLeavesNoCacheEntry(string name, HostFault? fault, BundleRequestError expected)
    {
        host.SetFault("pop", fault);
        var url = host.DownloadUrl("pop");

        using var request = BundleRequest.Get(url, PopHash, cache);
        await ContentFixtures.AdvanceUntilFinished(request.Finished, clock, ready: () => host.RequestCount > 0 && (fault?.StallAfterBytes is null || request.progress > 0));

        Assert.True(request.isDone, name);
        Assert.Null(request.Bundle);
        Assert.Equal(expected, request.ErrorKind);
        Assert.NotNull(request.Error);
        Assert.False(cache.IsCached(url, PopHash));
        Assert.Empty(cache.GetCachedVersions(url));
        AssertNoPartialFiles();
        if (fault?.Status is { } status)
        {
            Assert.Equal(status, request.ResponseCode);
            Assert.Equal(WebRequestError.HttpError, request.WebError);
        }

        if (fault?.HeaderDelay is not null || fault?.StallAfterBytes is not null)
        {
            Assert.Equal(WebRequestError.Timeout, request.WebError);
        }
    }

    [Fact]
    public async Task ValidBundleWithTheWrongLengthIsRejected()
    {
        var url = host.DownloadUrl("pop");
        using var request = BundleRequest.Get(url, PopHash, cache, expectedSize: pop.Length + 1);
        await ContentFixtures.Finish(request.Finished);

        Assert.Null(request.Bundle);
        Assert.False(cache.IsCached(url, PopHash));
        AssertNoPartialFiles();
    }

    [Fact]
    public async Task BytesThatHashRightButAreNoBundleAreNotCached()
    {
        var url = host.DownloadUrl("junk");
        var hash = VersionHash.Compute("not a bundle"u8);
        using var request = BundleRequest.Get(url, hash, cache);
        await ContentFixtures.Finish(request.Finished);

        Assert.Equal(BundleRequestError.InvalidBundle, request.ErrorKind);
        Assert.False(cache.IsCached(url, hash));
        AssertNoPartialFiles();
    }

    [Fact]
    public async Task DamagedCacheEntryIsReplacedByAFreshDownload()
    {
        var url = host.DownloadUrl("pop");
        using (var first = BundleRequest.Get(url, PopHash, cache))
        {
            await ContentFixtures.Finish(first.Finished);
            first.Bundle!.Unload();
        }

        File.WriteAllText(cache.EntryPath(url, PopHash), "damaged");
        using var again = BundleRequest.Get(url, PopHash, cache);
        await ContentFixtures.Finish(again.Finished);

        Assert.False(again.FromCache);
        Assert.Equal("pop", again.Bundle!.Name);
        again.Bundle.Unload();
    }

    [Fact]
    public async Task OlderVersionsGoOnceTheNewOneIsRecorded()
    {
        var url = host.DownloadUrl("pop");
        using (var request = BundleRequest.Get(url, PopHash, cache))
        {
            await ContentFixtures.Finish(request.Finished);
            request.Bundle!.Unload();
        }

        File.WriteAllBytes(Path.Combine(folder["host"], "pop.bin"), rock);
        var newer = VersionHash.Compute(rock);
        using (var request = BundleRequest.Get(url, newer, cache))
        {
            await ContentFixtures.Finish(request.Finished);
            request.Bundle!.Unload();
        }

        Assert.Equal(2, cache.GetCachedVersions(url).Count);
        cache.RemoveOtherVersions(url, newer);
        Assert.Equal([newer], cache.GetCachedVersions(url));
    }

    [Fact]
    public async Task RequestWithoutHashNeitherReadsNorFillsTheCache()
    {
        var url = host.DownloadUrl("rock");
        using var request = BundleRequest.Get(url);
        await ContentFixtures.Finish(request.Finished);

        Assert.Equal("rock", request.Bundle!.Name);
        Assert.False(Directory.Exists(cache.Root) && Directory.EnumerateFileSystemEntries(cache.Root).Any());
        request.Bundle.Unload();
    }

    [Fact]
    public async Task FilePathIsReadWithoutCacheOrNetwork()
    {
        var path = folder["defaultmusic"];
        File.WriteAllBytes(path, rock);

        using var shipped = BundleRequest.Get(path, VersionHash.Compute("23agustus2021"), cache);
        using var missing = BundleRequest.Get(folder["nothing"], VersionHash.Compute("x"), cache);
        await ContentFixtures.Finish(shipped.Finished);
        await ContentFixtures.Finish(missing.Finished);

        Assert.Equal("rock", shipped.Bundle!.Name);
        Assert.Equal(BundleRequestError.FileNotFound, missing.ErrorKind);
        Assert.Null(missing.Bundle);
        shipped.Bundle.Unload();
    }

    private void AssertNoPartialFiles()
    {
        if (Directory.Exists(cache.Root))
        {
            Assert.Empty(Directory.GetFiles(cache.Root, "*.partial", SearchOption.AllDirectories));
        }
    }
}
