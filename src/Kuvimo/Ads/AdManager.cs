using System.Collections;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Helpers;
using Kuvimo.Progress;
using Kuvimo.Settings;

namespace Kuvimo.Ads;

/// <summary>The one place that talks to the advertising SDK: initialises it once per run, shows
/// the full-screen advertisement at every second game over, the banner, and the rewarded
/// advertisement with its three outcomes.</summary>
public class AdManager : Component, IAdsListener
{
    public const string SkipText = "Lewati (Esc)";

    public const string CloseText = "Tutup (Esc)";

    public static string storeID { get; set; } = GameSettings.Current.AdGameId;

    public static string videoID { get; set; } = "video";

    public static string rewardedID { get; set; } = "rewardedVideo";

    public static string bannerID { get; set; } = "bannerAd";

    public static bool testMode { get; set; }

    public static bool isRewardedAdAvailable { get; set; }

    private static AdManager? live;

    public static AdManager? instance => live;

    public Action? adSuccess;

    public Action? adSkipped;

    public Action? adFailed;

    /// <summary>The live instance, made on a kept object when none exists yet.</summary>
    public static AdManager Ensure() => LongLived.Ensure(ref live, "AdManager", static x => x.OnClaimed());

    protected override void Awake()
    {
        if (LongLived.Claim(ref live, this))
        {
            OnClaimed();
        }
    }

    private void OnClaimed()
    {
        Advertisement.AddListener(this);
        if (!Advertisement.isInitialized)
        {
            var settings = GameSettings.Current;
            storeID = settings.AdGameId;
            testMode = settings.AdTestMode;
            Advertisement.Simulation = new AdSimulation
            {
                Placements = [videoID, rewardedID, bannerID],
                RewardedPlacements = [rewardedID],
                ReadyDelaySeconds = settings.AdReadyDelaySeconds,
                Outcome = Enum.TryParse<ShowResult>(settings.AdOutcome, ignoreCase: true, out var outcome) ? outcome : ShowResult.Finished,
                LengthSeconds = Math.Max(0, settings.AdLengthSeconds),

                // Esc and Enter close it too; the button says so for a keyboard player.
                SkipText = SkipText,
                CloseText = CloseText,
            };
            Advertisement.Initialize(storeID, testMode);
        }
    }

    protected override void OnDestroy()
    {
        Advertisement.RemoveListener(this);
        LongLived.Release(ref live, this);
    }

    /// <summary>At a game over: shows the full-screen advertisement when it is ready and the count
    /// so far is even (the 1st, 3rd, 5th… game over), and counts the game over either way.</summary>
    public static void ShowStandardAd()
    {
        if (Advertisement.IsReady(videoID) && IsAdsCount_Genap())
        {
            Advertisement.Show(videoID);
        }

        Add_AdsCount();
    }

    public static bool IsAdsCount_Genap() => GetAdsCount() % 2 == 0;

    public static void Add_AdsCount() => Prefs.SetInt(PlayerPrefsUtility.AdsCountKey, GetAdsCount() + 1);

    public static int GetAdsCount() => Prefs.GetInt(PlayerPrefsUtility.AdsCountKey, 0);

    /// <summary>Shows the rewarded advertisement when ready; its outcome comes back through
    /// exactly one of the callbacks. Not ready: nothing happens.</summary>
    public static void ShowRewardedAd(Action success, Action skipped, Action failed)
    {
        var ads = instance;
        if (ads == null)
        {
            return;
        }

        ads.adSuccess = success;
        ads.adSkipped = skipped;
        ads.adFailed = failed;
        if (Advertisement.IsReady(rewardedID))
        {
            Advertisement.Show(rewardedID);
        }
    }

    public static void ShowBanner() => instance?.StartRoutine(instance.ShowBannerWhenReady());

    public static void HideBanner() => Advertisement.Banner.Hide();

    private IEnumerator ShowBannerWhenReady()
    {
        while (!Advertisement.IsReady(bannerID))
        {
            yield return new WaitForSeconds(0.5f);
        }

        Advertisement.Banner.SetPosition(BannerPosition.BOTTOM_CENTER);
        Advertisement.Banner.Show(bannerID);
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId == rewardedID)
        {
            isRewardedAdAvailable = true;
        }
    }

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (placementId != rewardedID)
        {
            return;
        }

        var callback = result switch
        {
            ShowResult.Failed => adFailed,
            ShowResult.Skipped => adSkipped,
            _ => adSuccess,
        };
        isRewardedAdAvailable = false;
        DebugHelper.Log("Rewarded advertisement: " + result);
        callback?.Invoke();
    }

    internal static void ResetForTests()
    {
        live = null;
        isRewardedAdAvailable = false;
        Advertisement.Reset();
    }
}
