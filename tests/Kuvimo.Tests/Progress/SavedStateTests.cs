using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;

namespace Kuvimo.Tests.Progress;

public sealed class SavedStateTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly PreferenceStore previous;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-prefs-" + Guid.NewGuid().ToString("N"));
    private PreferenceStore store;

    public SavedStateTests()
    {
        Log.WriteToConsole = false;
        store = PreferenceStore.InMemory();
        previous = Prefs.Use(store);
        StaticVariables.ResetForTests();
        game.Host.Screens.Register("Blank", _ => { });
        game.Host.Start("Blank");
    }

    public void Dispose()
    {
        game.Dispose();
        Prefs.Use(previous);
        store.Dispose();
        CultureInfo.CurrentCulture = culture;
        PlayerPrefsUtility.Now = static () => LocalTime.Now;
        StaticVariables.ResetForTests();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static PlayerPrefsUtility Utility() => new GameObject("PlayerPrefsUtility").AddComponent<PlayerPrefsUtility>();

    [Fact]
    public void A_first_run_reads_every_default()
    {
        var now = new DateTime(2024, 5, 10, 9, 30, 0, DateTimeKind.Local);
        PlayerPrefsUtility.Now = () => now;
        var cache = StaticVariables.Ensure();
        var prefs = Utility();

        Assert.Equal(0, cache.myCoins);
        Assert.Equal(1, cache.currentCompletedLevel);
        Assert.Equal(1, cache.LevelSelected);
        Assert.Equal(GenreEnum.SemuaGenre, cache.SelectedGenre);
        Assert.Equal(1, prefs.GetCurrentCompletedLevel());
        Assert.All(Enumerable.Range(1, 100), n => Assert.Equal(0, prefs.GetStarbyLevel(n)));
        Assert.All(Enum.GetValues<GenreEnum>(), g =>
        {
            Assert.False(prefs.GetCategoriesGenreStatus(g));
            Assert.False(SongPreference.isAlreadyBuyed(g));
            Assert.Equal(0, prefs.GetHighScore(g));
        });
        Assert.Equal(1, prefs.Get_DayRewarded());
        Assert.Equal(now.AddDays(-1), prefs.GetLastDailyBonusClaimed());
    }

    [Fact]
    public void Keys_are_spelled_as_stored_data_expects()
    {
        var prefs = Utility();
        Assert.Equal("V4_", KeyMaster.CurrentVersion);
        Assert.Equal("V3_", KeyMaster.PreviousVersion);
        Assert.Equal("V4_CurrentLevel", KeyMaster.CurrentLevelKey);
        Assert.Equal("V3_CurrentLevel", KeyMaster.PreviousLevelKey);
        Assert.Equal("V4_Level_100_Star", PlayerPrefsUtility.StarKey(100));
        Assert.Equal("V4_Level_7_Star", PlayerPrefsUtility.StarKey(7));
        Assert.Equal("HighScore", prefs.GetScoreKey(GenreEnum.SemuaGenre));
        Assert.Equal("HighScore_1", prefs.GetScoreKey(GenreEnum.LaguTerbaru));
        Assert.Equal("HighScore_6", prefs.GetScoreKey(GenreEnum.Tiktok));
        Assert.Equal("Categories_LaguTerbaru_lock_status", prefs.GetCategoriesGenreKey(GenreEnum.LaguTerbaru));
        Assert.Equal("Categories_SemuaGenre_lock_status", SongPreference.GetCategoriesGenreKey(GenreEnum.SemuaGenre));
        Assert.Equal("AssetBundle_hash_Semua Genre", PlayerPrefsUtility.AssetBundleHashKey(GenreEnum.SemuaGenre));

        prefs.SetStar(100, 3);
        prefs.SetHighScore(55, GenreEnum.SemuaGenre);
        Assert.Equal(3, Prefs.GetInt("V4_Level_100_Star"));
        Assert.Equal(55, Prefs.GetInt("HighScore"));
        Assert.False(Prefs.HasKey("HighScore_0"));
    }

    [Fact]
    public void Older_prefix_progress_is_not_read_as_current()
    {
        Prefs.SetInt("V3_CurrentLevel", 40);
        Prefs.SetInt("V3_Level_1_Star", 3);
        Prefs.SetInt("Coins", 120);
        var cache = StaticVariables.Ensure();
        var prefs = Utility();

        Assert.Equal(1, cache.currentCompletedLevel);
        Assert.Equal(120, cache.myCoins);
        Assert.Equal(0, prefs.GetStarbyLevel(1));
        Assert.Equal(40, Prefs.GetInt(KeyMaster.PreviousLevelKey));
    }

    [Fact]
    public void Coin_writes_keep_cache_and_store_in_step_without_a_save()
    {
        store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        Prefs.Use(store);
        Prefs.SetInt("Coins", 120);
        var cache = StaticVariables.Ensure();
        var prefs = Utility();

        prefs.SetCoin(50, CoinEnum.minus);
        Assert.Equal(70, cache.myCoins);
        Assert.Equal(70, Prefs.GetInt("Coins"));
        prefs.SetCoin(30, CoinEnum.plus);
        Assert.Equal(100, Prefs.GetInt("Coins"));
        prefs.SetCoinForce(7);
        Assert.Equal(7, cache.myCoins);
        Assert.Equal(7, Prefs.GetInt("Coins"));
        Assert.True(store.HasUnsavedChanges);

        // The purchase and the high score are saved at once.
        prefs.BuyCategory(GenreEnum.Pop);
        Assert.False(store.HasUnsavedChanges);
        Assert.True(prefs.GetCategoriesGenreStatus(GenreEnum.Pop));
        prefs.Set_DayRewarded(3);
        Assert.True(store.HasUnsavedChanges);
        prefs.SetHighScore(10, GenreEnum.Rock);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_purchase_key_other_than_one_is_not_bought()
    {
        Prefs.SetInt("Categories_Rock_lock_status", 2);
        Prefs.SetInt("Categories_Pop_lock_status", 1);
        Assert.False(SongPreference.isAlreadyBuyed(GenreEnum.Rock));
        Assert.True(SongPreference.isAlreadyBuyed(GenreEnum.Pop));
    }

    [Theory]
    [InlineData("id-ID")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Last_claim_round_trips_in_the_current_cultures_general_form(string cultureName)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        var now = new DateTime(2024, 11, 3, 17, 4, 5, DateTimeKind.Local);
        PlayerPrefsUtility.Now = () => now;
        var prefs = Utility();

        prefs.ClaimDailyBonus();

        Assert.Equal(now.ToString("G", CultureInfo.CurrentCulture), Prefs.GetString("LastClaimed"));
        Assert.Equal(now, prefs.GetLastDailyBonusClaimed());
    }

    [Fact]
    public void An_unparsable_last_claim_reads_as_absent_with_a_warning()
    {
        var now = new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);
        PlayerPrefsUtility.Now = () => now;
        Prefs.SetString("LastClaimed", "kemarin sore");
        var before = Log.Entries.Count;

        Assert.Equal(now.AddDays(-1), Utility().GetLastDailyBonusClaimed());
        Assert.Contains(Log.Entries.Skip(before), e => e.Level == LogLevel.Warning && e.Message.Contains("LastClaimed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_cache_removes_itself_and_the_first_keeps_its_values()
    {
        Prefs.SetInt("Coins", 10);
        var first = StaticVariables.Ensure();
        first.LevelSelected = 9;
        Prefs.SetInt("Coins", 999);

        var other = new GameObject("StaticVariables");
        other.AddComponent<StaticVariables>();
        game.Driver.Frame();

        Assert.Same(first, StaticVariables.instance);
        Assert.True(other.IsDestroyed);
        Assert.Equal(10, first.myCoins);
        Assert.Equal(9, first.LevelSelected);
        Assert.Same(first, StaticVariables.Ensure());
    }
}
