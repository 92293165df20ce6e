using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;
using ScreenLoader = Kuvimo.Engine.Core.Screens;
using WebRequest = Kuvimo.Engine.Web.WebRequest;

namespace Kuvimo.Content;

/// <summary>"UnpackingResource": loads the shipped bundle and every bought genre's installed bundle
/// into the song repository, then opens "PromoScene". Meanwhile it fetches the banner feed.
/// Every bundle is requested and its clips read in the background at once (those already on disk
/// from the start screen on, see <see cref="ReadAhead"/>), so the wait is about the slowest read;
/// the repository still receives them one genre after another, in the list's order.</summary>
public class AssetUnpacker : Component
{
    public Image progressBar = null!;
    public Label progressTitle = null!;

    /// <summary>The genres to load, in order; the screen data gives an empty list.</summary>
    public List<GenreEnum> whatToUnpack = [];

    /// <summary>Setting: the banner feed's link.</summary>
    public string bannerUrl = string.Empty;

    /// <summary>Reads begun by <see cref="ReadAhead"/> and not yet taken, and the run they belong to.</summary>
    private static readonly List<PendingBundle> Ahead = [];
    private static GameHost? aheadHost;

    /// <summary>The background work of each list position, until the hand-over reaches it.</summary>
    private readonly Dictionary<int, PendingBundle> pending = [];

    protected override void Start()
    {
        StartRoutine(DownloadBanner());
        UnpackingAsync();
    }

    protected override void OnDestroy()
    {
        // Left before every bundle was handed over: nothing else will release the rest.
        foreach (var work in pending.Values)
        {
            work.Release();
        }

        pending.Clear();
    }

    /// <summary>Begins reading the bundles this start will unpack that are already on disk (the
    /// shipped one and cached installed versions), so their reads overlap the update check. The
    /// unpacking takes a read whose genre, address and version still match; an update that changes a
    /// version makes it fetch that one anew, and the stale read is dropped. Never downloads.</summary>
    internal static void ReadAhead()
    {
        DropReadAhead();
        aheadHost = GameHost.Current;
        foreach (var genre in Genres())
        {
            var info = GenreEnumHelper.GetAssetBundleInfo(genre);
            if (info.bundleUrl is not { } url || !AssetBundleHelper.TryGetInstalledVersion(genre, out var hash)
                || (IsDownload(url) && !BundleCache.Current.IsCached(url, hash)))
            {
                continue;
            }

            Ahead.Add(PendingBundle.Start(genre, url, hash));
        }
    }

    /// <summary>Releases every read begun ahead and not taken (a new run, or the unpacking has begun).</summary>
    internal static void DropReadAhead()
    {
        foreach (var work in Ahead)
        {
            work.Release();
        }

        Ahead.Clear();
        aheadHost = null;
    }

    public void UnpackingAsync()
    {
        whatToUnpack.AddRange(Genres());
        DebugHelper.Log("Total to unpack: " + whatToUnpack.Count.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < whatToUnpack.Count; i++)
        {
            Begin(whatToUnpack, i);
        }

        DropReadAhead();
        StartRoutine(DownloadAssetAsync(whatToUnpack, 0));
    }

    public IEnumerator DownloadAssetAsync(List<GenreEnum> genres, int index)
    {
        var genre = genres[index];
        var name = GenreEnumHelper.GetDescription(genre);
        var work = Begin(genres, index);
        if (work is { Request: { } request })
        {
            progressTitle.text = "Unpacking " + name;
            while (!request.isDone)
            {
                DebugHelper.Log("Download: " + (request.progress * 100f));
                progressBar.fillAmount = request.progress;
                yield return null;
            }

            var bundle = request.Bundle;
            if (bundle is not null)
            {
                DebugHelper.Log("Get asset from bundle...");
                var load = work.Load ??= bundle.LoadAllClipsAsync();
                progressTitle.text = "Loading Asset " + name;
                while (!load.isDone)
                {
                    progressBar.fillAmount = load.progress;
                    yield return null;
                }

                var repository = MusicRepository.Instance;
                foreach (var clip in load.Clips)
                {
                    repository?.AddMusic(clip);
                }

                var list = bundle.LoadText(BundleFormat.SongListAsset);
                if (list is not null)
                {
                    repository?.AddJson(list);
                }

                DebugHelper.Log("mantap " + load.Clips.Count.ToString(CultureInfo.InvariantCulture));
                DebugHelper.Log("ready to Load scene from asset...");

                // The recorded version loaded: older downloads of this link are no longer needed.
                if (genre != GenreEnum.SemuaGenre)
                {
                    BundleCache.Current.RemoveOtherVersions(work.Url, work.Hash);
                }
            }

            work.Release();
            pending.Remove(index);
        }

        if (index < genres.Count - 1)
        {
            DebugHelper.Log("next index = " + (index + 1).ToString(CultureInfo.InvariantCulture));
            StartRoutine(DownloadAssetAsync(whatToUnpack, index + 1));
        }
        else
        {
            DebugHelper.Log("unpacking complete");
            ScreenLoader.Load(ScreenNames.PromoScene);
        }
    }

    private static bool IsDownload(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The shipped genre first, then every bought genre in ascending order. Since
    /// <see cref="GenreEnum.SemuaGenre"/> is not sold it stands once; a bought one would stand twice.</summary>
    private static List<GenreEnum> Genres()
    {
        var genres = new List<GenreEnum> { GenreEnum.SemuaGenre };
        foreach (var genre in Enum.GetValues<GenreEnum>())
        {
            if (SongPreference.isAlreadyBuyed(genre))
            {
                genres.Add(genre);
            }
        }

        return genres;
    }

    /// <summary>The work of one list position, started once: a matching read begun ahead, else the
    /// request of the genre's installed bundle. Null when the genre has no installed version (never
    /// downloaded, or a hash that does not parse) or no address.</summary>
    private PendingBundle? Begin(List<GenreEnum> genres, int index)
    {
        var genre = genres[index];
        if (pending.Remove(index, out var started))
        {
            if (started.Genre == genre)
            {
                pending[index] = started;
                return started;
            }

            started.Release();
        }

        var info = GenreEnumHelper.GetAssetBundleInfo(genre);
        if (info.bundleUrl is not { } url || !AssetBundleHelper.TryGetInstalledVersion(genre, out var hash))
        {
            return null;
        }

        var ahead = aheadHost == GameHost.Current ? Ahead.FindIndex(w => w.Genre == genre && w.Url == url && w.Hash == hash) : -1;
        PendingBundle work;
        if (ahead >= 0)
        {
            work = Ahead[ahead];
            Ahead.RemoveAt(ahead);
        }
        else
        {
            work = PendingBundle.Start(genre, url, hash);
        }

        pending[index] = work;
        return work;
    }

    /// <summary>One genre's bundle request and, once the bundle is there, the background read of its
    /// clips, until they are handed to the repository or the work is dropped.</summary>
    private sealed class PendingBundle
    {
        private bool released;

        private PendingBundle(GenreEnum genre, string url, VersionHash hash)
        {
            Genre = genre;
            Url = url;
            Hash = hash;
        }

        public GenreEnum Genre { get; }

        public string Url { get; }

        public VersionHash Hash { get; }

        public BundleRequest? Request { get; private set; }

        public ClipLoadOperation? Load { get; set; }

        public static PendingBundle Start(GenreEnum genre, string url, VersionHash hash)
        {
            var work = new PendingBundle(genre, url, hash);
            var request = BundleRequest.Get(url, hash);
            work.Request = request;
            request.completedEvent += _ => work.OnRequestDone();
            return work;
        }

        /// <summary>Closes the bundle (clips already taken keep their bytes) and releases the request.</summary>
        public void Release()
        {
            released = true;
            Request?.Bundle?.Unload();
            Request?.Dispose();
            Request = null;
        }

        private void OnRequestDone()
        {
            if (Request?.Bundle is not { } bundle)
            {
                return;
            }

            if (released)
            {
                bundle.Unload();
                return;
            }

            Load ??= bundle.LoadAllClipsAsync();
        }
    }

    public IEnumerator DownloadBanner()
    {
        using var request = WebRequest.Get(string.IsNullOrEmpty(bannerUrl) ? GameSettings.Current.BannerFeedUrl : bannerUrl);
        while (!request.isDone)
        {
            yield return null;
        }

        if (request.IsSuccess && request.Text is { } body)
        {
            StoreBanner(body);
        }

        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>Stores "Judul", "SubJudul" and "Url" in this order, then saves (and says so); the first
    /// member that is missing or not a string stops it, keeping what was stored and saving nothing.</summary>
    internal static bool StoreBanner(string body)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(body);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return false;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var (member, key) in new[] { ("Judul", PlayerPrefsUtility.BannerJudulKey), ("SubJudul", PlayerPrefsUtility.BannerSubJudulKey), ("Url", PlayerPrefsUtility.BannerUrlKey) })
        {
            string? text;
            try
            {
                text = root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            }
            catch (InvalidOperationException)
            {
                // A name or text that is no valid Unicode (a lone surrogate escape) reads as missing.
                text = null;
            }

            if (text is null)
            {
                return false;
            }

            Prefs.SetString(key, text);
        }

        Prefs.Save();
        return true;
    }
}
