using System.Text;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Web;

/// <summary>An HTTP GET that runs off the main thread and is polled from routines (it is an
/// <see cref="AsyncOperation"/>, so a routine can wait on it). Its results appear, all together,
/// on the main thread when <c>isDone</c> turns true. Timeouts: <see cref="WebTimeouts"/>.</summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>Largest body kept in memory.</summary>
    public const long MaxBodyBytes = 64L * 1024 * 1024;

    private readonly HttpTransfer transfer;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private byte[]? bytes;
    private string? text;
    private int finalCode;

    private WebRequest(string url)
    {
        Url = url;
        transfer = new HttpTransfer(url, WebTimeouts.Connect, WebTimeouts.Stall);
    }

    public string Url { get; }

    /// <summary>The HTTP status of the answer; 0 while none has arrived or when none came.</summary>
    public long ResponseCode => isDone ? finalCode : transfer.ResponseCode;

    public long BytesReceived => transfer.BytesReceived;

    /// <summary>Null while running and after success; a readable reason after a failure.</summary>
    public string? Error { get; private set; }

    public WebRequestError ErrorKind { get; private set; }

    public bool IsSuccess => isDone && ErrorKind == WebRequestError.None;

    /// <summary>The body, once done and successful; else null.</summary>
    public byte[]? Bytes => bytes;

    /// <summary>The body as UTF-8 text (a leading byte order mark dropped), once done and successful; else null.</summary>
    public string? Text => text ??= bytes is null ? null : Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);

    /// <summary>Completes when the background work is over (the main-thread completion may still be queued).</summary>
    internal Task Finished => finished.Task;

    /// <summary>Starts a GET of <paramref name="url"/> (http or https).</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url);
        request.Start();
        return request;
    }

    /// <summary>Stops the request; it completes with <see cref="WebRequestError.Aborted"/>.</summary>
    public void Abort() => transfer.Abort();

    public void Dispose()
    {
        if (!isDone)
        {
            Abort();
        }
    }

    private void Start()
    {
        _ = MainThread.RunInBackground(async () =>
        {
            var result = await transfer.RunAsync(null, null, MaxBodyBytes, p => progress = p).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                finalCode = result.ResponseCode;
                ErrorKind = result.Kind;
                Error = result.Error;
                bytes = result.Kind == WebRequestError.None ? result.Body ?? [] : null;
                Complete();
            });
            finished.SetResult();
        });
    }
}
