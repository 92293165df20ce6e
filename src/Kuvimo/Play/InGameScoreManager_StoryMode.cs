using Kuvimo.Engine.Core;
using Kuvimo.Helpers;
using Kuvimo.Progress;

namespace Kuvimo.Play;

/// <summary>Pays the coins of a won story level: the full reward when the win beats the stored
/// stars, a flat 75 otherwise.</summary>
public class InGameScoreManager_StoryMode : Component
{
    public const int FlatReward = 75;

    /// <summary>Coins paid for the last win; 0 until then.</summary>
    public int rewardedCoin;

    public PlayerPrefsUtility playerPrefsUtility = null!;

    /// <summary>Works out and pays the reward for a win with 1 to 3 stars. Compares with the
    /// stars stored before this win, so it runs before the win is recorded.</summary>
    public void CalculateCoinbyStar(int victoryStarAmount)
    {
        var level = StaticVariables.Ensure().LevelSelected;
        var stored = playerPrefsUtility.GetStarbyLevel(level);
        var multiplier = GetRewardMultiplier(level);
        int reward;
        if (stored >= victoryStarAmount || victoryStarAmount is < 1 or > 3)
        {
            reward = FlatReward;
        }
        else
        {
            var baseReward = victoryStarAmount switch
            {
                1 => 150,
                2 => 200,
                _ => 300,
            };
            reward = CoinMultiplier(baseReward, multiplier);
        }

        DebugHelper.Log("Reward - " + reward);
        RewardCoin(reward);
        rewardedCoin = reward;
    }

    public static float GetRewardMultiplier(int Level) => Level switch
    {
        <= 20 => 1.0f,
        <= 40 => 1.5f,
        <= 60 => 2.0f,
        <= 80 => 2.5f,
        <= 100 => 3.0f,
        _ => 0.0f,
    };

    /// <summary><paramref name="reward"/> × <paramref name="multiplier"/> in single precision,
    /// rounded with halves away from zero.</summary>
    public static int CoinMultiplier(int reward, float multiplier)
    {
        var product = reward * multiplier;
        return (int)Math.Round((double)product, MidpointRounding.AwayFromZero);
    }

    public void RewardCoin(int coin) => playerPrefsUtility.SetCoin(coin, CoinEnum.plus);
}
