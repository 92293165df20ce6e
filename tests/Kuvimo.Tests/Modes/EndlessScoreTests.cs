using Kuvimo.Catalogue;
using Kuvimo.Engine.Storage;
using Kuvimo.Modes;
using Kuvimo.Progress;

namespace Kuvimo.Tests.Modes;

public sealed class EndlessScoreTests : IDisposable
{
    public EndlessScoreTests()
    {
        Prefs.DeleteAll();
        StaticVariables.ResetForTests();
    }

    public void Dispose() => Prefs.DeleteAll();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(20, 5)]
    [InlineData(30, 5)]
    [InlineData(40, 10)]
    [InlineData(60, 10)]
    [InlineData(70, 15)]
    [InlineData(80, 15)]
    [InlineData(150, 30)]
    [InlineData(250, 50)]
    [InlineData(1000, 200)]
    public void Coins_are_five_per_twenty_five_points_rounded(int score, int coins) =>
        Assert.Equal(coins, InGameScoreManager_EndlessMode.CalculateCoinbyScore(score));

    [Fact]
    public void A_streak_adds_ten_per_combo_step_up_to_fifty_and_a_reset_starts_again()
    {
        var score = new InGameScoreManager_EndlessMode();
        var after = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            score.IncreaseScore();
            after.Add(score.currentScore);
        }

        Assert.Equal([10, 30, 60, 100, 150, 200], after);
        Assert.Equal(5, score.combo);
        score.ResetCombo();
        score.IncreaseScore();
        Assert.Equal(210, score.currentScore);
        Assert.Equal(1, score.combo);
    }

    [Theory]
    [InlineData(GenreEnum.SemuaGenre, "HighScore")]
    [InlineData(GenreEnum.LaguTerbaru, "HighScore_1")]
    [InlineData(GenreEnum.Tiktok, "HighScore_6")]
    public void Best_scores_and_coins_go_to_the_saved_state(GenreEnum genre, string key)
    {
        var score = new InGameScoreManager_EndlessMode();
        Assert.Equal(0, score.GetHighScore(genre));
        score.SetHighScore(120, genre);
        Assert.Equal(120, Prefs.GetInt(key));
        Assert.Equal(120, score.GetHighScore(genre));
        Assert.False(Prefs.HasKey("HighScore_0"));

        Prefs.SetInt("Coins", 40);
        score.RewardCoin(15);
        Assert.Equal(55, Prefs.GetInt("Coins"));
    }
}
