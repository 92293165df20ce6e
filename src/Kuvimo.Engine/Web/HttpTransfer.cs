using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;

namespace Kuvimo.Engine.Web;

/// <summary>Why a request failed.</summary>
public enum WebRequestError
{
    None,
    InvalidUrl,
    ConnectionError,
    Timeout,
    HttpError,
    BodyIncomplete,
    TooLarge,
    Aborted,
    FileError,
}

internal sealed record TransferResult(int ResponseCode, byte[]? Body, long Length, WebRequestError Kind, string? Error);

/// <summary>One HTTP GET run off the main thread, watched by our own timer: a request that gets no
/// answer within the connect timeout, or whose body brings no bytes within the stall timeout, is
/// cancelled. The timer reads <see cref="WebTimeouts.Clock"/>, so tests can step it.</summary>
internal sealed class HttpTransfer
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
        UseProxy = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly ConcurrentDictionary<HttpTransfer, byte> Active = new();
    private static readonly Lock WatchdogGate = new();
    private static Timer? watchdog;

    private readonly CancellationTokenSource cancel = new();
    private readonly TimeSpan connectTimeout;
    private readonly TimeSpan stallTimeout;
    private double startedAt;
    private double lastActivity;
    private volatile bool headersReceived;
    private volatile string? cancelReason;
    private WebRequestError cancelKind;
    private long bytesReceived;
    private long contentLength = -1;
    private int responseCode;

    public HttpTransfer(string url, TimeSpan connectTimeout, TimeSpan stallTimeout)
    {
        Url = url;
        this.connectTimeout = connectTimeout;
        this.stallTimeout = stallTimeout;
    }

    public string Url { get; }

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>-1 until known.</summary>
    public long ContentLength => Interlocked.Read(ref contentLength);

    public int ResponseCode => Volatile.Read(ref responseCode);

    public float Progress
    {
        get
        {
            var total = ContentLength;
            return total > 0 ? (float)Math.Clamp((double)BytesReceived / total, 0, 1) : 0f;
        }
    }

    public static bool IsHttpUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Checks every running transfer against its timeouts now (the timer also does so every 50 ms).</summary>
    public static void CheckAllTimeouts()
    {
        foreach (var transfer in Active.Keys)
        {
            transfer.CheckTimeouts();
        }
    }

    public void Abort() => CancelWith(WebRequestError.Aborted, "The request was aborted.");

    /// <summary>Runs the GET. The body goes to <paramref name="sink"/> when given (and is then not kept),
    /// else into memory; <paramref name="hasher"/> sees every body byte; more than
    /// <paramref name="maxBytes"/> bytes fail the transfer.</summary>
    public async Task<TransferResult> RunAsync(Stream? sink, IncrementalHash? hasher, long maxBytes, Action<float>? onProgress = null)
    {
        if (!IsHttpUrl(Url))
        {
            return new TransferResult(0, null, 0, WebRequestError.InvalidUrl, $"Not an http or https address: '{Url}'.");
        }

        startedAt = WebTimeouts.Clock();
        Volatile.Write(ref lastActivity, startedAt);
        Active[this] = 0;
        EnsureWatchdog();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            Volatile.Write(ref responseCode, (int)response.StatusCode);
            Volatile.Write(ref lastActivity, WebTimeouts.Clock());
            headersReceived = true;
            if (!response.IsSuccessStatusCode)
            {
                return Fail(WebRequestError.HttpError, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            }

            var declared = response.Content.Headers.ContentLength ?? -1;
            if (declared > maxBytes)
            {
                return Fail(WebRequestError.TooLarge, $"The answer ({declared} bytes) is larger than allowed ({maxBytes}).");
            }

            Interlocked.Exchange(ref contentLength, declared);
            using var memory = sink is null ? new MemoryStream(declared > 0 ? (int)Math.Min(declared, int.MaxValue) : 0) : null;
            var output = sink ?? memory!;
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[1 << 16];
            long total = 0;
            while (true)
            {
                var read = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                total += read;
                if (total > maxBytes || (declared >= 0 && total > declared))
                {
                    return Fail(WebRequestError.TooLarge, "The answer is longer than announced or allowed.");
                }

                hasher?.AppendData(buffer, 0, read);
                await output.WriteAsync(buffer.AsMemory(0, read), cancel.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref bytesReceived, total);
                Volatile.Write(ref lastActivity, WebTimeouts.Clock());
                onProgress?.Invoke(Progress);
            }

            if (declared >= 0 && total != declared)
            {
                return Fail(WebRequestError.BodyIncomplete, $"The answer ended after {total} of {declared} bytes.");
            }

            await output.FlushAsync(cancel.Token).ConfigureAwait(false);
            return new TransferResult(ResponseCode, memory?.ToArray(), total, WebRequestError.None, null);
        }
        catch (OperationCanceledException) when (cancelReason is not null)
        {
            return Fail(cancelKind, cancelReason);
        }
        catch (HttpRequestException e)
        {
            return Fail(headersReceived ? WebRequestError.BodyIncomplete : WebRequestError.ConnectionError, e.Message);
        }
        catch (IOException e) when (sink is not null && !headersReceived)
        {
            return Fail(WebRequestError.FileError, e.Message);
        }
        catch (IOException e)
        {
            return Fail(headersReceived ? WebRequestError.BodyIncomplete : WebRequestError.ConnectionError, e.Message);
        }
        catch (OperationCanceledException e)
        {
            return Fail(WebRequestError.ConnectionError, e.Message);
        }
        finally
        {
            Active.TryRemove(this, out _);
            cancel.Dispose();
        }
    }

    private TransferResult Fail(WebRequestError kind, string message) => new(ResponseCode, null, BytesReceived, kind, message);

    private void CheckTimeouts()
    {
        var now = WebTimeouts.Clock();
        if (!headersReceived)
        {
            if (now - startedAt >= connectTimeout.TotalSeconds)
            {
                CancelWith(WebRequestError.Timeout, $"No answer within {connectTimeout.TotalSeconds:0.#} s.");
            }
        }
        else if (now - Volatile.Read(ref lastActivity) >= stallTimeout.TotalSeconds)
        {
            CancelWith(WebRequestError.Timeout, $"No data for {stallTimeout.TotalSeconds:0.#} s.");
        }
    }

    private void CancelWith(WebRequestError kind, string reason)
    {
        if (cancelReason is not null)
        {
            return;
        }

        cancelKind = kind;
        cancelReason = reason;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Finished meanwhile.
        }
    }

    private static void EnsureWatchdog()
    {
        lock (WatchdogGate)
        {
            watchdog ??= new Timer(static _ => CheckAllTimeouts(), null, 50, 50);
        }
    }
}

/// <summary>The timeouts of every web and bundle request, and the clock they are measured on.</summary>
public static class WebTimeouts
{
    private static readonly Stopwatch RealTime = Stopwatch.StartNew();

    /// <summary>From the start of a request until its answer's headers.</summary>
    public static TimeSpan Connect { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest time without a body byte.</summary>
    public static TimeSpan Stall { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Seconds, read from any thread. The host may point it at its own clock so a manual
    /// clock in tests drives the timeouts.</summary>
    public static Func<double> Clock { get; set; } = static () => RealTime.Elapsed.TotalSeconds;

    /// <summary>Checks all running requests against their timeouts at once.</summary>
    public static void CheckNow() => HttpTransfer.CheckAllTimeouts();

    /// <summary>Back to the real clock and the default timeouts.</summary>
    public static void Reset()
    {
        Connect = TimeSpan.FromSeconds(10);
        Stall = TimeSpan.FromSeconds(10);
        Clock = static () => RealTime.Elapsed.TotalSeconds;
    }
}
