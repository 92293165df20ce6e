using System.Collections;
using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Content;

/// <summary>A genre card of the category page: its best score and exactly the buttons that fit
/// the genre's state (buy, download or update, play).</summary>
public class CategoryPanel : Component
{
    public Label HighScore = null!;
    public GameObject PlayButton = null!;
    public GameObject BuyButton = null!;
    public GameObject UpdateButton = null!;
    public Slider progressDownload = null!;
    public PlayerPrefsUtility? PlayerPrefsUtility;
    public CategoriesManager? categoryManager;
    public GenreEnum genre;
    public int price;
    public bool IsNeedDownload = true;

    private Routine? download;

    /// <summary>Whether a download of this card runs.</summary>
    public bool IsDownloading => download is { IsDone: false };

    protected override void Start()
    {
        categoryManager = GameObject.FindIncludingHidden("CategoriesManager")?.GetComponent<CategoriesManager>();
        PlayerPrefsUtility = PlayerPrefsUtility.Find();
        var score = Prefs.GetInt(ScoreKey(genre), 0);
        HighScore.text = "Skor Tertinggi: " + score.ToString(CultureInfo.InvariantCulture);
        if (IsNeedDownload)
        {
            CheckStatus();
        }
        else
        {
            SetButtonActive(false);
            PlayButton.SetActive(true);
        }
    }

    public void CheckStatus()
    {
        SetButtonActive(false);
        if (!SongPreference.isAlreadyBuyed(genre))
        {
            BuyButton.SetActive(true);
            return;
        }

        var manifestHash = CardContent.ManifestHash(genre);
        if (manifestHash is { } hash && !CardContent.IsCached(genre, hash))
        {
            UpdateButton.SetActive(true);
        }

        if (string.IsNullOrEmpty(CardContent.GetCurrentHash(genre)))
        {
            UpdateButton.SetActive(true);
        }
        else
        {
            PlayButton.SetActive(true);
        }
    }

    public void SetButtonActive(bool val)
    {
        BuyButton.SetActive(val);
        PlayButton.SetActive(val);
        UpdateButton.SetActive(val);
    }

    public void BuyCategory() => categoryManager?.BuyCategory(genre, price, this);

    public void UpdateNewSong()
    {
        if (IsDownloading)
        {
            return;
        }

        if (CardContent.ManifestHash(genre) is not { } hash)
        {
            DebugHelper.Log("download failed.. aktifkan internet..");
            FailureToast.Show();
            return;
        }

        download = StartRoutine(DownloadAsset(hash));
    }

    public void PlayGame()
    {
        StaticVariables.Ensure().SelectedGenre = genre;
        MasterGameManager.Ensure().currentGameMode = GameMode.Kategory;
        ScreenLoader.Load(ScreenNames.EndlessMode);
    }

    /// <summary>Fetches the genre's bundle at <paramref name="hash"/> (from the cache when it holds
    /// it), adds its clips and songs to the repository and records the installed version.</summary>
    public IEnumerator DownloadAsset(VersionHash hash)
    {
        var succeeded = false;
        var url = CardContent.BundleUrl(genre);
        using var request = url == null ? null : BundleRequest.Get(url, hash, CardContent.ManifestSize(genre));
        if (request != null)
        {
            while (!request.isDone)
            {
                SetButtonActive(false);
                progressDownload.gameObject.SetActive(true);
                progressDownload.value = request.progress * 100f;
                DebugHelper.Log("Download: " + (request.progress * 100f));
                yield return null;
            }
        }

        var bundle = request?.Bundle;
        if (bundle == null)
        {
            progressDownload.gameObject.SetActive(false);
            DebugHelper.Log("download failed.. aktifkan internet..");
        }
        else
        {
            Log.Info("Get asset from bundle...");
            progressDownload.gameObject.SetActive(false);
            var load = bundle.LoadAllClipsAsync();
            while (!load.isDone)
            {
                yield return null;
            }

            var repository = MusicRepository.Instance;
            foreach (var clip in load.Clips)
            {
                repository?.AddMusic(clip);
            }

            var list = bundle.LoadText("musiclist");
            if (list != null && repository != null)
            {
                repository.AddJson(list);
                CardContent.SetCurrentHash(genre, hash.ToString());
                succeeded = true;
            }
            else
            {
                Log.Warning($"bundle of {genre} has no song list; nothing installed");
            }

            bundle.Unload();
        }

        Log.Info("ready to Load scene from asset...");
        CheckStatus();
        if (succeeded)
        {
            SuccessToast.Show();
        }
        else
        {
            FailureToast.Show();
        }
    }

    private static string ScoreKey(GenreEnum g) =>
        (int)g == 0 ? PlayerPrefsUtility.HighScoreKey : PlayerPrefsUtility.HighScoreKey + "_" + ((int)g).ToString(CultureInfo.InvariantCulture);
}
