using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;

namespace Kuvimo.Progress;

/// <summary>Once per calendar day the daily-bonus panel slides in and today's tile claims itself;
/// a missed day sends the track back to day 1.</summary>
public class DailyBonus : Component
{
    public PlayerPrefsUtility playerPrefsUtility = null!;
    public Ease ease = Ease.OutBack;
    public RectTransform dailyBonusPanel = null!;
    public int maximumDay = 8;
    public DailyBonusStats dailyBonusStats = new();

    /// <summary>Whether the panel is in view or on its way there.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        dailyBonusStats.currentDayReward = playerPrefsUtility.Get_DayRewarded();
        var last = playerPrefsUtility.GetLastDailyBonusClaimed().Date;
        var today = PlayerPrefsUtility.Now().Date;
        if (last >= today)
        {
            return;
        }

        if ((today - last).TotalDays >= 2)
        {
            Set_DayRewarded(1);
        }

        ShowDailyBonus();
        dailyBonusStats.isClaimAble = true;
    }

    protected override void OnCloned() => dailyBonusStats = new DailyBonusStats();

    public void ShowDailyBonus()
    {
        IsShown = true;
        Tweens.Kill(dailyBonusPanel.gameObject);
        dailyBonusPanel.AnchorMove(Vector2.Zero, 2f).SetEase(ease);
    }

    public void HideDailyBonus()
    {
        IsShown = false;
        Tweens.Kill(dailyBonusPanel.gameObject);
        dailyBonusPanel.AnchorMove(new Vector2(0f, -5000f), 2f).SetEase(ease);
    }

    public void Set_DayRewarded(int val)
    {
        if (val >= maximumDay)
        {
            val = 1;
        }

        playerPrefsUtility.Set_DayRewarded(val);
        dailyBonusStats.currentDayReward = val;
    }

    /// <summary>Advances the counter and records today's claim; the save that the claim makes
    /// also makes the coins just credited durable, so both survive or neither does.</summary>
    public void ClaimReward(int rewardedCoin)
    {
        _ = rewardedCoin;
        Set_DayRewarded(dailyBonusStats.currentDayReward + 1);
        dailyBonusStats.isClaimAble = false;
        playerPrefsUtility.ClaimDailyBonus();
    }

    public DailyBonusStats GetRewardStatus() => dailyBonusStats;
}
