using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Progress;

namespace Kuvimo.Modes;

/// <summary>Score, combo, coins and the saved best score of a category run.</summary>
public class InGameScoreManager_EndlessMode : Component
{
    public const int MaxCombo = 5;
    public const int PointsPerComboStep = 10;

    /// <summary>Points that pay one unit of <see cref="CoinsPerUnit"/> coins.</summary>
    public const int PointsPerCoinUnit = 25;
    public const int CoinsPerUnit = 5;

    public PlayerPrefsUtility? playerPrefsUtility;

    /// <summary>Length of the current streak of right answers, capped at 5.</summary>
    public int combo;

    public int currentScore;

    public void AddCombo() => combo = Math.Min(combo + 1, MaxCombo);

    public void ResetCombo() => combo = 0;

    public void IncreaseScore()
    {
        AddCombo();
        currentScore += combo * PointsPerComboStep;
    }

    /// <summary>5 coins per 25 points, the units rounded to the nearest (halves to even).</summary>
    public static int CalculateCoinbyScore(int score) =>
        CoinsPerUnit * (int)Math.Round(score / (double)PointsPerCoinUnit, MidpointRounding.ToEven);

    public void RewardCoin(int coin) => Prefs().SetCoin(coin, CoinEnum.plus);

    public int GetHighScore(GenreEnum mode) => Prefs().GetHighScore(mode);

    public void SetHighScore(int currentScore, GenreEnum mode) => Prefs().SetHighScore(currentScore, mode);

    protected override void Start() => combo = 0;

    // The accessor keeps no state, so a screen that lacks one still reads and writes the same keys.
    private PlayerPrefsUtility Prefs() => playerPrefsUtility ??= new PlayerPrefsUtility();
}
