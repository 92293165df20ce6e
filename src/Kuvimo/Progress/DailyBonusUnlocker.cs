using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;

namespace Kuvimo.Progress;

/// <summary>One day tile of the daily bonus; today's tile claims itself two seconds after it begins.</summary>
public class DailyBonusUnlocker : Component
{
    public DailyBonusEntity entity = new();
    public AnimateCollectCoin? coinManager;
    public DailyBonus dailyBonus = null!;
    public Image image = null!;
    public GameObject completeCheck = null!;
    public Sprite? UnlockedImage;

    protected override void OnCloned() => entity = new DailyBonusEntity { Day = entity.Day, RewardedCoin = entity.RewardedCoin };

    protected override void Start()
    {
        dailyBonus = GameObject.FindIncludingHidden("GameManager")?.GetComponent<DailyBonus>() ?? dailyBonus;
        coinManager = GameObject.FindIncludingHidden("CoinManager")?.GetComponent<AnimateCollectCoin>();
        var current = dailyBonus.GetRewardStatus().currentDayReward;
        if (entity.Day < current)
        {
            image.sprite = UnlockedImage;
            completeCheck.SetActive(true);
            entity.IsLocked = false;
            entity.IsClaimed = true;
        }
        else if (entity.Day == current)
        {
            image.sprite = UnlockedImage;
            entity.IsLocked = false;
            entity.IsClaimed = false;
            if (dailyBonus.GetRewardStatus().isClaimAble)
            {
                Invoke(nameof(AddCoin), 2f);
            }
        }
    }

    public void AddCoin()
    {
        // Only once per day: a second call (a test button, a repeated delay) claims nothing.
        if (!dailyBonus.GetRewardStatus().isClaimAble)
        {
            return;
        }

        if (coinManager != null)
        {
            coinManager.Animate(transform.position, entity.RewardedCoin);
        }
        else
        {
            (PlayerPrefsUtility.Find() ?? dailyBonus.playerPrefsUtility).SetCoin(entity.RewardedCoin, CoinEnum.plus);
        }

        dailyBonus.ClaimReward(entity.RewardedCoin);
    }
}
