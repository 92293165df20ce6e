using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Storage;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Tests.Play;

public sealed class StoryConfigurationTests : IDisposable
{
    private readonly StoryGame story = new(songs: 30);

    public void Dispose() => story.Dispose();

    [Theory]
    [InlineData(1, DifficultyEnum.Mudah, 4, 200, 8, 3, 5, 7)]
    [InlineData(20, DifficultyEnum.Mudah, 4, 200, 8, 3, 5, 7)]
    [InlineData(21, DifficultyEnum.Pemula, 4, 170, 10, 5, 7, 9)]
    [InlineData(40, DifficultyEnum.Pemula, 4, 170, 10, 5, 7, 9)]
    [InlineData(41, DifficultyEnum.Normal, 3, 150, 12, 7, 9, 11)]
    [InlineData(61, DifficultyEnum.Sulit, 3, 120, 12, 7, 9, 11)]
    [InlineData(80, DifficultyEnum.Sulit, 3, 120, 12, 7, 9, 11)]
    [InlineData(81, DifficultyEnum.SangatSulit, 2, 120, 12, 7, 9, 11)]
    [InlineData(100, DifficultyEnum.SangatSulit, 2, 120, 12, 7, 9, 11)]
    [InlineData(0, DifficultyEnum.Mudah, 4, 200, 8, 3, 5, 7)]
    [InlineData(101, DifficultyEnum.Mudah, 4, 200, 8, 3, 5, 7)]
    public void Each_band_gives_its_lives_time_songs_and_thresholds(int level, DifficultyEnum band, int health, int time, int songs, int one, int two, int three)
    {
        var service = StoryModeService.Ensure();
        var c = service.GetStoryModeConfiguration(level);
        Assert.Equal(band, StoryModeService.GetLevelDifficulty(level));
        Assert.Equal((health, time, songs, one, two, three), (c.Health, c.Time, c.SongCount, c.StarRequired_1, c.StarRequired_2, c.StarRequired_3));
        Assert.Equal(songs, c.MusicToPlay.Count);
    }

    [Fact]
    public void Thirty_songs_give_three_levels_of_distinct_songs_then_a_refill()
    {
        var service = StoryModeService.Ensure();
        Assert.Equal(30, service.allmusics.Count);
        var repositoryOrder = story.Repository.allmusicjson.ToList();

        var levels = Enumerable.Range(0, 3).Select(_ => service.GetStoryModeConfiguration(1).MusicToPlay).ToList();
        var drawn = levels.SelectMany(l => l).ToList();
        Assert.Equal(24, drawn.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(6, service.allmusics.Count);
        Assert.All(service.allmusics, m => Assert.DoesNotContain(m, drawn));

        var fourth = service.GetStoryModeConfiguration(1).MusicToPlay;
        Assert.Equal(8, fourth.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(22, service.allmusics.Count);

        // Drawing never changes the repository's list.
        Assert.Equal(repositoryOrder, story.Repository.allmusicjson);
    }

    [Fact]
    public void A_repository_of_five_songs_gives_an_eight_song_level_five_songs_every_time()
    {
        story.Repository.allmusicjson.RemoveRange(5, 25);
        var service = StoryModeService.Ensure();
        service.GetAllMusics();
        Assert.Equal(5, service.GetStoryModeConfiguration(1).MusicToPlay.Count);
        Assert.Equal(5, service.GetStoryModeConfiguration(2).MusicToPlay.Count);
    }

    [Fact]
    public void A_second_service_removes_itself_and_the_pool_keeps_shrinking()
    {
        var service = StoryModeService.Ensure();
        service.GetAllMusicsByAmount(8);
        var other = new GameObject("StoryModeService");
        other.AddComponent<StoryModeService>();
        story.Driver.Frame();
        Assert.True(other.IsDestroyed);
        Assert.Same(service, StoryModeService.instance);
        Assert.Equal(22, service.allmusics.Count);
    }

    [Fact]
    public void The_song_of_a_question_is_drawn_from_all_but_the_last_one_left()
    {
        Rng.Seed(7);
        story.Open(1);
        var last = story.Manager.UnAnsweredMusics.Count > 0 ? story.Manager.storyModeConfiguration.MusicToPlay[^1] : null;
        Assert.NotNull(last);
        for (var i = 0; i < 7; i++)
        {
            story.Answer(true);
        }

        story.WaitForSong();
        Assert.Same(last, story.Manager.CurrentMusic);
    }

    public static TheoryData<int, int, int> Rewards => new()
    {
        { 1, 1, 150 }, { 1, 2, 200 }, { 1, 3, 300 },
        { 20, 3, 300 },
        { 21, 1, 225 }, { 40, 2, 300 }, { 21, 3, 450 },
        { 41, 1, 300 }, { 60, 2, 400 }, { 41, 3, 600 },
        { 61, 1, 375 }, { 80, 2, 500 }, { 61, 3, 750 },
        { 81, 1, 450 }, { 100, 2, 600 }, { 100, 3, 900 },
        { 101, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_win_that_beats_the_stored_stars_pays_the_band_reward(int level, int stars, int coins)
    {
        var score = Score(level);
        score.CalculateCoinbyStar(stars);
        Assert.Equal(coins, score.rewardedCoin);
        Assert.Equal(coins, Prefs.GetInt("Coins"));
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(100, 3, 3)]
    [InlineData(101, 1, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 0, 4)]
    public void Any_other_win_pays_a_flat_75(int level, int stored, int stars)
    {
        Prefs.SetInt(PlayerPrefsUtility.StarKey(level), stored);
        var score = Score(level);
        score.CalculateCoinbyStar(stars);
        Assert.Equal(75, score.rewardedCoin);
    }

    [Fact]
    public void Doubling_pays_the_reward_a_second_time_and_keeps_the_amount()
    {
        var score = Score(100);
        score.CalculateCoinbyStar(3);
        score.RewardCoin(score.rewardedCoin);
        Assert.Equal(900, score.rewardedCoin);
        Assert.Equal(1800, StoryGame.Coins);
    }

    [Theory]
    [InlineData(1, 2.5f, 3)]
    [InlineData(-1, 2.5f, -3)]
    [InlineData(300, 1.5f, 450)]
    [InlineData(150, 1.5f, 225)]
    [InlineData(3, 0.5f, 2)]
    public void Coin_multiplication_rounds_halves_away_from_zero(int reward, float multiplier, int expected) =>
        Assert.Equal(expected, InGameScoreManager_StoryMode.CoinMultiplier(reward, multiplier));

    private InGameScoreManager_StoryMode Score(int level)
    {
        StaticVariables.Ensure().LevelSelected = level;
        var o = new GameObject("Score");
        var score = o.AddComponent<InGameScoreManager_StoryMode>();
        score.playerPrefsUtility = o.AddComponent<PlayerPrefsUtility>();
        return score;
    }
}
