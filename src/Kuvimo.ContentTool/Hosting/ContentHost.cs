using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kuvimo.Engine.Bundles;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kuvimo.ContentTool.Hosting;

/// <summary>Serves a content folder the way a file host does:
/// <c>GET /uc?export=download&amp;id=&lt;id&gt;</c> answers the file that the folder's id map
/// (<c>ids.json</c>) names, and <c>GET /patcher/&lt;path&gt;</c> answers the patcher's release files
/// from <c>patcher/</c>. Ids are looked up, never used as paths. Faults can be injected per id.</summary>
public sealed partial class ContentHost : IAsyncDisposable
{
    public const string IdMapFile = "ids.json";
    public const string PatcherFolder = "patcher";
    public const string AnyId = "*";

    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<string, HostFault> faults = new(StringComparer.Ordinal);
    private readonly string folder;
    private int requestCount;

    private ContentHost(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
    }

    /// <summary>The address the host listens on, e.g. <c>http://127.0.0.1:5080</c> (no trailing slash).</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    public int RequestCount => Volatile.Read(ref requestCount);

    /// <summary>Writes one line per request, when set.</summary>
    public Action<string>? RequestLog { get; set; }

    /// <summary>Starts serving <paramref name="contentFolder"/> on <paramref name="url"/> (port 0 picks a free port).</summary>
    public static async Task<ContentHost> StartAsync(string contentFolder, string url = "http://127.0.0.1:0", bool consoleLogging = false)
    {
        var root = Path.GetFullPath(contentFolder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"No content folder at '{root}'.");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, Args = [] });
        builder.WebHost.UseUrls(url);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        if (consoleLogging)
        {
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        }

        var app = builder.Build();
        var host = new ContentHost(app, root);
        app.MapGet("/", host.ServeIndexAsync);
        app.MapGet("/uc", host.ServeIdAsync);
        app.MapGet("/patcher/{**path}", host.ServePatcherAsync);
        await app.StartAsync().ConfigureAwait(false);
        host.BaseAddress = app.Urls.First().TrimEnd('/');
        return host;
    }

    /// <summary>The download link of an id.</summary>
    public string DownloadUrl(string id) => $"{BaseAddress}/uc?export=download&id={Uri.EscapeDataString(id)}";

    /// <summary>The patcher's release server address.</summary>
    public string PatcherUrl => $"{BaseAddress}/{PatcherFolder}/";

    /// <summary>Sets (or with null clears) the fault for an id, or for every id with <see cref="AnyId"/>.
    /// Patcher files use the id "patcher/&lt;path&gt;".</summary>
    public void SetFault(string id, HostFault? fault)
    {
        if (fault is null)
        {
            faults.TryRemove(id, out _);
        }
        else
        {
            faults[id] = fault;
        }
    }

    public void ClearFaults() => faults.Clear();

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex IdPattern();

    /// <summary>A small page naming what the host serves (the demo banner links here).</summary>
    private Task ServeIndexAsync(HttpContext context)
    {
        Interlocked.Increment(ref requestCount);
        var ids = ReadIdMap()?.Keys.Order(StringComparer.Ordinal) ?? Enumerable.Empty<string>();
        var items = string.Concat(ids.Select(id => $"<li><a href=\"/uc?export=download&amp;id={System.Net.WebUtility.HtmlEncode(id)}\">{System.Net.WebUtility.HtmlEncode(id)}</a></li>"));
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync($"<!doctype html><meta charset=utf-8><title>Kuvimo</title><h1>Kuvimo: paket lagu</h1><p>Pop, Rock, Dangdut, Indie dan Tiktok. Beli genre di menu Kategori, lalu mulai ulang game untuk mengunduh lagunya.</p><ul>{items}</ul>");
    }

    private async Task ServeIdAsync(HttpContext context)
    {
        Interlocked.Increment(ref requestCount);
        var id = context.Request.Query["id"].ToString();
        var export = context.Request.Query["export"].ToString();
        if (export != "download" || !IdPattern().IsMatch(id))
        {
            await Answer(context, 400, id).ConfigureAwait(false);
            return;
        }

        var file = LookUp(id);
        if (file is null)
        {
            await Answer(context, 404, id).ConfigureAwait(false);
            return;
        }

        await SendFileAsync(context, id, file).ConfigureAwait(false);
    }

    private async Task ServePatcherAsync(HttpContext context, string path)
    {
        Interlocked.Increment(ref requestCount);
        string? file = null;
        try
        {
            var candidate = ArchivePaths.ResolveInside(Path.Combine(folder, PatcherFolder), path);
            file = File.Exists(candidate) ? candidate : null;
        }
        catch (UnsafeArchiveException)
        {
            file = null;
        }

        if (file is null)
        {
            await Answer(context, 404, path).ConfigureAwait(false);
            return;
        }

        await SendFileAsync(context, PatcherFolder + "/" + path, file).ConfigureAwait(false);
    }

    private Dictionary<string, string>? ReadIdMap()
    {
        var mapPath = Path.Combine(folder, IdMapFile);
        try
        {
            return File.Exists(mapPath) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(mapPath)) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            RequestLog?.Invoke($"id map unusable: {e.Message}");
            return null;
        }
    }

    private string? LookUp(string id)
    {
        try
        {
            var map = ReadIdMap();
            if (map is null || !map.TryGetValue(id, out var relative))
            {
                return null;
            }

            var path = ArchivePaths.ResolveInside(folder, relative);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnsafeArchiveException)
        {
            RequestLog?.Invoke($"id map unusable: {e.Message}");
            return null;
        }
    }

    private async Task SendFileAsync(HttpContext context, string id, string path)
    {
        var fault = faults.TryGetValue(id, out var own) ? own : faults.TryGetValue(AnyId, out var any) ? any : null;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        var token = linked.Token;
        RequestLog?.Invoke($"GET {id} -> {Path.GetFileName(path)}{(fault is null ? string.Empty : $" [fault: {fault}]")}");
        try
        {
            if (fault?.HeaderDelay is { } delay)
            {
                await Task.Delay(delay, token).ConfigureAwait(false);
            }

            if (fault?.Reset == true)
            {
                context.Abort();
                return;
            }

            if (fault?.Status is { } status)
            {
                await Answer(context, status, id).ConfigureAwait(false);
                return;
            }

            var body = fault?.ReplaceBody ?? await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            context.Response.StatusCode = 200;
            context.Response.ContentType = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json" : "application/octet-stream";
            context.Response.ContentLength = body.Length;
            var limit = fault?.CutAfterBytes ?? fault?.StallAfterBytes ?? body.Length;
            var count = (int)Math.Clamp(limit, 0, body.Length);
            await context.Response.Body.WriteAsync(body.AsMemory(0, count), token).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(token).ConfigureAwait(false);
            if (fault?.CutAfterBytes is not null && count < body.Length)
            {
                context.Abort();
            }
            else if (fault?.StallAfterBytes is not null && count < body.Length)
            {
                await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            context.Abort();
        }
    }

    private static Task Answer(HttpContext context, int status, string id)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain";
        _ = id;
        return context.Response.WriteAsync($"{status}\n");
    }
}
