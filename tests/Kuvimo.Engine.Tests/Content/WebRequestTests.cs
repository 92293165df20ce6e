using System.Net;
using System.Net.Sockets;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Web;
using WebRequest = Kuvimo.Engine.Web.WebRequest;

namespace Kuvimo.Engine.Tests.Content;

public sealed class WebRequestTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder folder = new();
    private readonly WebClock clock = new();
    private ContentHost host = null!;

    public async Task InitializeAsync()
    {
        ContentFixtures.WriteContent(folder.Path, new Dictionary<string, byte[]> { ["banner"] = "\uFEFF{\"Judul\":\"Halo\"}"u8.ToArray() });
        host = await ContentHost.StartAsync(folder.Path);
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    public void Dispose()
    {
        clock.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task BodyArrivesWithItsCodeOnTheMainThread()
    {
        using var request = WebRequest.Get(host.DownloadUrl("banner"));
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(request.isDone, "results wait for the frame loop");

        Kuvimo.Engine.Routines.MainThread.Drain();

        Assert.True(request.IsSuccess);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"Judul\":\"Halo\"}", request.Text);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public async Task FailuresAreReportedNotThrown()
    {
        using var missing = WebRequest.Get(host.DownloadUrl("nothing"));
        using var badId = WebRequest.Get($"{host.BaseAddress}/uc?export=download&id=../ids.json");
        using var refused = WebRequest.Get($"http://127.0.0.1:{FreePort()}/uc?export=download&id=x");
        using var notHttp = WebRequest.Get("file:///etc/passwd");
        foreach (var request in new[] { missing, badId, refused, notHttp })
        {
            await ContentFixtures.Finish(request.Finished);
        }

        Assert.Equal((404, WebRequestError.HttpError), (missing.ResponseCode, missing.ErrorKind));
        Assert.Equal((400, WebRequestError.HttpError), (badId.ResponseCode, badId.ErrorKind));
        Assert.Equal((0, WebRequestError.ConnectionError), (refused.ResponseCode, refused.ErrorKind));
        Assert.Equal(WebRequestError.InvalidUrl, notHttp.ErrorKind);
        Assert.All(new[] { missing, badId, refused, notHttp }, r => Assert.Null(r.Text));
    }

    [Fact]
    public async Task SilentServerTimesOutOnOurClock()
    {
        host.SetFault("banner", new HostFault { HeaderDelay = TimeSpan.FromHours(1) });
        using var request = WebRequest.Get(host.DownloadUrl("banner"));
        await ContentFixtures.AdvanceUntilFinished(request.Finished, clock, () => host.RequestCount > 0);

        Assert.Equal(WebRequestError.Timeout, request.ErrorKind);
        Assert.Equal(0, request.ResponseCode);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
