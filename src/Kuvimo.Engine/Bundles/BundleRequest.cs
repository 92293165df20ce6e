using System.Security.Cryptography;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Web;

namespace Kuvimo.Engine.Bundles;

/// <summary>Why a bundle request yielded no bundle.</summary>
public enum BundleRequestError
{
    None,

    /// <summary>The download failed; <see cref="BundleRequest.WebError"/> says how.</summary>
    Network,
    FileNotFound,
    SizeMismatch,
    HashMismatch,
    InvalidBundle,
    Aborted,
}

/// <summary>Fetches a bundle, off the main thread. An http(s) address is downloaded; any other
/// address is a file path (the shipped data folder) and is read. With a version hash, a download is
/// served from and stored into the <see cref="BundleCache"/>, and stored only when verified.
/// Without one, the cache is neither consulted nor filled.</summary>
public sealed class BundleRequest : AsyncOperation, IDisposable
{
    /// <summary>Largest bundle a request accepts.</summary>
    public const long MaxBundleBytes = 2L * 1024 * 1024 * 1024;

    private readonly BundleCache? cache;
    private readonly long? expectedSize;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HttpTransfer? transfer;
    private volatile bool aborted;

    private BundleRequest(string url, VersionHash? hash, BundleCache? cache, long? expectedSize)
    {
        Url = url;
        Hash = hash;
        this.cache = cache;
        this.expectedSize = expectedSize;
    }

    public string Url { get; }

    /// <summary>The requested version, or null for a request without one.</summary>
    public VersionHash? Hash { get; }

    /// <summary>The HTTP status of a download; 0 for files, cache hits and requests that got no answer.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The bundle, once done; null when none was obtained.</summary>
    public Bundle? Bundle { get; private set; }

    public BundleRequestError ErrorKind { get; private set; }

    public WebRequestError WebError { get; private set; }

    /// <summary>Null on success; a readable reason otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the bundle came from the cache without a download.</summary>
    public bool FromCache { get; private set; }

    internal Task Finished => finished.Task;

    /// <summary>A request without a version hash: never cached.</summary>
    public static BundleRequest Get(string url) => Start(new BundleRequest(url, null, null, null));

    /// <summary>A request at a version hash, through <see cref="BundleCache.Current"/>.</summary>
    public static BundleRequest Get(string url, VersionHash hash, long? expectedSize = null) => Get(url, hash, BundleCache.Current, expectedSize);

    public static BundleRequest Get(string url, VersionHash hash, BundleCache cache, long? expectedSize = null) =>
        Start(new BundleRequest(url, hash, cache ?? throw new ArgumentNullException(nameof(cache)), expectedSize));

    /// <summary>Stops a running request; it completes without a bundle.</summary>
    public void Abort()
    {
        aborted = true;
        transfer?.Abort();
    }

    /// <summary>Releases the request. The bundle it produced stays loaded until unloaded.</summary>
    public void Dispose()
    {
        if (!isDone)
        {
            Abort();
        }
    }

    private static BundleRequest Start(BundleRequest request)
    {
        ArgumentNullException.ThrowIfNull(request.Url);
        _ = MainThread.RunInBackground(request.RunAsync);
        return request;
    }

    private async Task RunAsync()
    {
        Outcome outcome;
        try
        {
            outcome = HttpTransfer.IsHttpUrl(Url) ? await DownloadAsync().ConfigureAwait(false) : OpenFile();
        }
#pragma warning disable CA1031 // any failure is a request without a bundle, reported on the main thread
        catch (Exception e)
#pragma warning restore CA1031
        {
            outcome = new Outcome(null, 0, BundleRequestError.InvalidBundle, WebRequestError.None, e.Message, false);
        }

        if (aborted && outcome.Bundle is not null)
        {
            outcome.Bundle.Unload();
            outcome = outcome with { Bundle = null, Kind = BundleRequestError.Aborted, Error = "The request was aborted." };
        }

        if (outcome.Error is not null)
        {
            Log.Warning($"Bundle request {Url}: {outcome.Error}");
        }

        MainThread.Post(() =>
        {
            Bundle = outcome.Bundle;
            ResponseCode = outcome.ResponseCode;
            ErrorKind = outcome.Kind;
            WebError = outcome.WebError;
            Error = outcome.Error;
            FromCache = outcome.FromCache;
            Complete();
        });
        finished.SetResult();
    }

    private Outcome OpenFile()
    {
        var path = Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : Url;
        if (!File.Exists(path))
        {
            return Failed(0, BundleRequestError.FileNotFound, $"No bundle file at '{path}'.");
        }

        try
        {
            return new Outcome(Bundle.Open(path), 0, BundleRequestError.None, WebRequestError.None, null, false);
        }
        catch (InvalidBundleException e)
        {
            return Failed(0, BundleRequestError.InvalidBundle, e.Message);
        }
    }

    private async Task<Outcome> DownloadAsync()
    {
        if (Hash is not { } hash || hash.IsEmpty || cache is null)
        {
            return await DownloadUncachedAsync().ConfigureAwait(false);
        }

        if (cache.IsCached(Url, hash))
        {
            try
            {
                return new Outcome(Bundle.Open(cache.EntryPath(Url, hash)), 0, BundleRequestError.None, WebRequestError.None, null, true);
            }
            catch (InvalidBundleException e)
            {
                Log.Warning($"Bundle cache: entry {hash} of {Url} is damaged and is removed: {e.Message}");
                cache.Remove(Url, hash);
            }
        }

        var partial = cache.CreatePartialPath(Url, hash);
        TransferResult result;
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        transfer = new HttpTransfer(Url, WebTimeouts.Connect, WebTimeouts.Stall);
        if (aborted)
        {
            transfer.Abort();
        }

        try
        {
            await using (var file = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.Asynchronous))
            {
                result = await transfer.RunAsync(file, hasher, expectedSize ?? MaxBundleBytes, p => progress = p * 0.99f).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BundleCache.TryDelete(partial);
            return Failed(0, BundleRequestError.Network, $"The download could not be written: {e.Message}", WebRequestError.FileError);
        }

        if (result.Kind != WebRequestError.None)
        {
            BundleCache.TryDelete(partial);
            var kind = result.Kind == WebRequestError.Aborted ? BundleRequestError.Aborted : BundleRequestError.Network;
            return Failed(result.ResponseCode, kind, result.Error ?? "The download failed.", result.Kind);
        }

        var actual = VersionHash.FromDigest(hasher.GetHashAndReset());
        if (!cache.Install(partial, Url, hash, actual, expectedSize, out var error))
        {
            var kind = actual != hash ? BundleRequestError.HashMismatch
                : expectedSize is not null && expectedSize != result.Length ? BundleRequestError.SizeMismatch
                : BundleRequestError.InvalidBundle;
            return Failed(result.ResponseCode, kind, error ?? "The bundle was rejected.");
        }

        try
        {
            return new Outcome(Bundle.Open(cache.EntryPath(Url, hash)), result.ResponseCode, BundleRequestError.None, WebRequestError.None, null, false);
        }
        catch (InvalidBundleException e)
        {
            cache.Remove(Url, hash);
            return Failed(result.ResponseCode, BundleRequestError.InvalidBundle, e.Message);
        }
    }

    private async Task<Outcome> DownloadUncachedAsync()
    {
        transfer = new HttpTransfer(Url, WebTimeouts.Connect, WebTimeouts.Stall);
        if (aborted)
        {
            transfer.Abort();
        }

        var result = await transfer.RunAsync(null, null, expectedSize ?? WebRequest.MaxBodyBytes, p => progress = p * 0.99f).ConfigureAwait(false);
        if (result.Kind != WebRequestError.None || result.Body is null)
        {
            var kind = result.Kind == WebRequestError.Aborted ? BundleRequestError.Aborted : BundleRequestError.Network;
            return Failed(result.ResponseCode, kind, result.Error ?? "The download failed.", result.Kind);
        }

        try
        {
            return new Outcome(Bundle.Open(result.Body), result.ResponseCode, BundleRequestError.None, WebRequestError.None, null, false);
        }
        catch (InvalidBundleException e)
        {
            return Failed(result.ResponseCode, BundleRequestError.InvalidBundle, e.Message);
        }
    }

    private static Outcome Failed(long code, BundleRequestError kind, string error, WebRequestError web = WebRequestError.None) =>
        new(null, code, kind, web, error, false);

    private sealed record Outcome(Bundle? Bundle, long ResponseCode, BundleRequestError Kind, WebRequestError WebError, string? Error, bool FromCache);
}
