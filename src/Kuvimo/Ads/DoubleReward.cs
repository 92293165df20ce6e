using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Play;

namespace Kuvimo.Ads;

/// <summary>The offer of a won story level: watch a rewarded advertisement to double the coins.</summary>
public class DoubleReward : Component
{
    public Label OldCoin = null!;

    public Label NewCoin = null!;

    public StoryModeManager storyGameManager = null!;

    public GameObject Content = null!;

    public GameObject Failed = null!;

    public Button ClaimButton = null!;

    protected override void FixedUpdate() => ClaimButton.interactable = AdManager.isRewardedAdAvailable;

    public void ShowAds(int rewardedCoin)
    {
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        Content.SetActive(true);
        ClaimButton.interactable = AdManager.isRewardedAdAvailable;
        OldCoin.text = "+ " + rewardedCoin.ToString(CultureInfo.InvariantCulture);
        NewCoin.text = "+ " + (2 * rewardedCoin).ToString(CultureInfo.InvariantCulture);
    }

    public void PlayAds()
    {
        DebugHelper.Log("Play Ads");
        AdManager.ShowRewardedAd(AdSuccess, AdSkipped, AdFailed);
        gameObject.SetActive(false);
    }

    public void Hide() => Content.SetActive(false);

    /// <summary>Doubles the reward, unless the story screen that asked has been left since.</summary>
    public void AdSuccess()
    {
        DebugHelper.Log("Ad Success");
        if (IsDestroyed || storyGameManager == null || storyGameManager.IsDestroyed)
        {
            return;
        }

        storyGameManager.DoubleReward(true);
    }

    public void AdSkipped() => DebugHelper.Log("Ad Skipped");

    public void AdFailed() => DebugHelper.Log("Ad Failed");
}
