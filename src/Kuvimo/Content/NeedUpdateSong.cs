using System.Collections;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Menus;
using Kuvimo.Progress;
using Kuvimo.Screens;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Content;

/// <summary>One row of the update screen.</summary>
public struct NeedUpdateList
{
    public GameObject? obj;
    public GenreEnum genre;
    public Slider? progressbar;

    public NeedUpdateList(GameObject? obj, GenreEnum genre, Slider? progressbar)
    {
        this.obj = obj;
        this.genre = genre;
        this.progressbar = progressbar;
    }
}

/// <summary>"NeedUpdate": one row per bought genre whose manifest version the cache lacks, each
/// with a download button; moves on to "UnpackingResource" when every row is handled.</summary>
public class NeedUpdateSong : Component
{
    /// <summary>Screen data: the genres that may be offered, in display order.</summary>
    public NeedUpdateList[] allGenre = [];

    /// <summary>Rows not yet handled.</summary>
    public int needUpdateSong;

    protected override void Start()
    {
        var template = gameObject.GetChild(0);
        var rows = GetAllRequiredUpdate();
        needUpdateSong = rows.Count;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var instance = GameObject.Instantiate(template, gameObject);
            instance.name = "Row_" + GenreEnumHelper.GetName(row.genre);
            instance.SetActive(true);
            var label = instance.GetComponentInChildren<Label>(includeInactive: true);
            if (label is not null)
            {
                label.text = GenreEnumHelper.GetDescription(row.genre);
            }

            row.obj = instance;
            row.progressbar = instance.GetComponentInChildren<Slider>(includeInactive: true);
            var captured = row;
            instance.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(() => DownloadClicked(captured));
            rows[i] = row;
        }

        template.SetActive(false);
    }

    public List<NeedUpdateList> GetAllRequiredUpdate()
    {
        var manifest = CheckforUpdate.manifest;
        DebugHelper.Log((manifest?.ToString() ?? string.Empty) + "on need update");
        var rows = new List<NeedUpdateList>();
        if (manifest is null)
        {
            ScreenLoader.Load(ScreenNames.UnpackingResource);
        }
        else
        {
            foreach (var entry in allGenre)
            {
                var info = GenreEnumHelper.GetAssetBundleInfo(entry.genre);
                if (!SongPreference.isAlreadyBuyed(entry.genre) || info.bundleName is null || info.bundleUrl is null)
                {
                    continue;
                }

                var hash = manifest.GetBundleHash(info.bundleName);
                if (!hash.IsEmpty && !BundleCache.Current.IsCached(info.bundleUrl, hash))
                {
                    rows.Add(entry);
                }
            }
        }

        if (rows.Count == 0)
        {
            DebugHelper.Log("nothing to update");
            ScreenLoader.Load(ScreenNames.UnpackingResource);
        }

        return rows;
    }

    public void DownloadClicked(NeedUpdateList item)
    {
        DebugHelper.Log("item clicked " + GenreEnumHelper.GetName(item.genre));
        SetAllButtonInteractable(false);
        var manifest = CheckforUpdate.manifest;
        var info = GenreEnumHelper.GetAssetBundleInfo(item.genre);
        if (manifest is not null && info.bundleName is not null)
        {
            StartRoutine(DownloadAsset(item, manifest.GetBundleHash(info.bundleName)));
        }
        else
        {
            DebugHelper.Log("download failed.. return to main menu..");
            ScreenLoader.Load(ScreenNames.UnpackingResource);
        }
    }

    /// <summary>Enables or disables every shown button of the loaded screens.</summary>
    public static void SetAllButtonInteractable(bool val)
    {
        var scene = GameHost.Current?.Scene;
        if (scene is null)
        {
            return;
        }

        foreach (var root in scene.Roots.ToArray())
        {
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: false))
            {
                button.interactable = val;
            }
        }
    }

    public IEnumerator DownloadAsset(NeedUpdateList item, VersionHash hash)
    {
        var info = GenreEnumHelper.GetAssetBundleInfo(item.genre);
        var size = info.bundleName is null ? null : CheckforUpdate.manifest?.GetBundleSize(info.bundleName);

        // Verified before it is cached: a cut-off or wrong download is a failed one.
        using var request = BundleRequest.Get(info.bundleUrl ?? string.Empty, hash, size);
        while (!request.isDone)
        {
            if (item.progressbar is not null)
            {
                item.progressbar.gameObject.SetActive(true);
                item.progressbar.value = request.progress * 100f;
            }

            DebugHelper.Log("Download: " + (request.progress * 100f));
            yield return null;
        }

        var bundle = request.Bundle;
        Log.Info("Get asset from bundle...");
        SetAllButtonInteractable(true);
        needUpdateSong--;
        if (needUpdateSong <= 0)
        {
            ScreenLoader.Load(ScreenNames.UnpackingResource);
        }

        if (bundle is not null)
        {
            AssetBundleHelper.SetCurrentHash(item.genre, hash.ToString());
            SuccessToast.Show();
        }
        else
        {
            FailureToast.Show();
        }

        item.obj?.SetActive(false);
        Log.Info("ready to Load scene from asset...");
        bundle?.Unload();
    }
}
