namespace Kuvimo.Progress;

/// <summary>Today's daily-bonus state.</summary>
public sealed class DailyBonusStats
{
    /// <summary>Today's tile may claim.</summary>
    public bool isClaimAble;

    /// <summary>The day number that can be claimed next.</summary>
    public int currentDayReward = 1;
}

/// <summary>One day tile's data.</summary>
public sealed class DailyBonusEntity
{
    public int Day = 1;
    public int RewardedCoin;
    public bool IsClaimed;
    public bool IsLocked = true;
}
