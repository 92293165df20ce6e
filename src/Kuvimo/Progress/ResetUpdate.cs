using System.Collections;
using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Progress;

/// <summary>The one-time coin compensation for players whose story progress the release reset,
/// scaled by the level they had reached.</summary>
public class ResetUpdate : Component
{
    public AnimateCollectCoin AnimateCollectCoin = null!;
    public Button ClaimBtn = null!;
    public GameObject Panel = null!;
    public Label RewardedCoinText = null!;
    public int rewardedCoin;
    public string PreviousLevelKey = KeyMaster.PreviousLevelKey;

    protected override void Start()
    {
        if (!isAlreadyPlayGameBefore())
        {
            return;
        }

        rewardedCoin = GetCoinToReward();
        RewardedCoinText.text = "+ " + rewardedCoin.ToString(CultureInfo.InvariantCulture);
        Panel.SetActive(true);
    }

    public bool isAlreadyPlayGameBefore() => Prefs.HasKey(PreviousLevelKey);

    public int GetLastCompletedLevel() => Prefs.GetInt(PreviousLevelKey, 0);

    public int GetCoinToReward() => GetLastCompletedLevel() switch
    {
        >= 30 => 2000,
        >= 20 => 1000,
        >= 10 => 750,
        >= 3 => 500,
        _ => 0,
    };

    public void GetRewardCoin()
    {
        // The button is disabled at once; a second press (or key) before that lands pays nothing.
        if (!isAlreadyPlayGameBefore())
        {
            return;
        }

        ClaimBtn.interactable = false;
        DebugHelper.Log("mendapat " + rewardedCoin);
        StartRoutine(AddCoinAnim());
        Prefs.DeleteKey(PreviousLevelKey);
    }

    public IEnumerator AddCoinAnim()
    {
        AnimateCollectCoin.AddCoins(transform.position, rewardedCoin);
        yield return new WaitForSeconds(1.5f);
        Panel.SetActive(false);
    }
}
