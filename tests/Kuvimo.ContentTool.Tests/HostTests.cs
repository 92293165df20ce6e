using System.Net;
using Kuvimo.ContentTool.Hosting;

namespace Kuvimo.ContentTool.Tests;

public sealed class HostTests : IAsyncLifetime, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-host-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient client = new();
    private ContentHost host = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(folder, "content", "patcher"));
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(folder, "content", "pop.bundle"), "POP");
        File.WriteAllText(Path.Combine(folder, "content", "patcher", "release.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "content", "ids.json"), "{\"pop\": \"pop.bundle\", \"escape\": \"../secret.txt\"}");
        host = await ContentHost.StartAsync(Path.Combine(folder, "content"));
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    public void Dispose()
    {
        client.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("/uc?export=download&id=pop", HttpStatusCode.OK)]
    [InlineData("/uc?id=pop", HttpStatusCode.BadRequest)]
    [InlineData("/uc?export=download&id=../secret.txt", HttpStatusCode.BadRequest)]
    [InlineData("/uc?export=download&id=pop.bundle", HttpStatusCode.BadRequest)]
    [InlineData("/uc?export=download&id=rock", HttpStatusCode.NotFound)]
    [InlineData("/uc?export=download&id=escape", HttpStatusCode.NotFound)]
    [InlineData("/patcher/release.json", HttpStatusCode.OK)]
    [InlineData("/patcher/../ids.json", HttpStatusCode.NotFound)]
    [InlineData("/patcher/%2e%2e/secret.txt", HttpStatusCode.NotFound)]
    [InlineData("/pop.bundle", HttpStatusCode.NotFound)]
    [InlineData("/", HttpStatusCode.OK)]
    public async Task IdsAreLookedUpNeverUsedAsPaths(string path, HttpStatusCode expected)
    {
        using var response = await client.GetAsync(host.BaseAddress + path);
        Assert.Equal(expected, response.StatusCode);
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task FaultsApplyToTheirIdOnly()
    {
        host.SetFault("pop", new HostFault { Status = 503 });
        using (var faulty = await client.GetAsync(host.DownloadUrl("pop")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, faulty.StatusCode);
        }

        host.SetFault("pop", null);
        Assert.Equal("POP", await client.GetStringAsync(host.DownloadUrl("pop")));

        host.SetFault(ContentHost.AnyId, new HostFault { CutAfterBytes = 1 });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetStringAsync(host.DownloadUrl("pop")));
    }
}
