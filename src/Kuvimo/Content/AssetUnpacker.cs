using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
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
/// into the song repository, one after another, then opens "PromoScene". Meanwhile it fetches the
/// banner feed.</summary>
public class AssetUnpacker : Component
{
    public Image progressBar = null!;
    public Label progressTitle = null!;

    /// <summary>The genres to load, in order; the screen data gives an empty list.</summary>
    public List<GenreEnum> whatToUnpack = [];

    /// <summary>Setting: the banner feed's link.</summary>
    public string bannerUrl = string.Empty;

    protected override void Start()
    {
        StartRoutine(DownloadBanner());
        UnpackingAsync();
    }

    public void UnpackingAsync()
    {
        whatToUnpack.Add(GenreEnum.SemuaGenre);
        foreach (var genre in Enum.GetValues<GenreEnum>())
        {
            if (SongPreference.isAlreadyBuyed(genre))
            {
                whatToUnpack.Add(genre);
            }
        }

        DebugHelper.Log("Total to unpack: " + whatToUnpack.Count.ToString(CultureInfo.InvariantCulture));
        StartRoutine(DownloadAssetAsync(whatToUnpack, 0));
    }

    public IEnumerator DownloadAssetAsync(List<GenreEnum> genres, int index)
    {
        var genre = genres[index];
        var name = GenreEnumHelper.GetDescription(genre);
        var info = GenreEnumHelper.GetAssetBundleInfo(genre);
        if (info.bundleUrl is not null && AssetBundleHelper.TryGetInstalledVersion(genre, out var hash))
        {
            using var request = BundleRequest.Get(info.bundleUrl, hash);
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
                var load = bundle.LoadAllClipsAsync();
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
                bundle.Unload();

                // The recorded version loaded: older downloads of this link are no longer needed.
                if (genre != GenreEnum.SemuaGenre)
                {
                    BundleCache.Current.RemoveOtherVersions(info.bundleUrl, hash);
                }
            }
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
