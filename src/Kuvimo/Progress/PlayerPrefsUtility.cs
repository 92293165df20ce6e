using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Helpers;

namespace Kuvimo.Progress;

/// <summary>Reads and writes the saved player state. Holds no per-instance state, so any
/// instance (or none, through <see cref="SongPreference"/>) gives the same results.</summary>
public class PlayerPrefsUtility : Component
{
    public const string CoinsKey = "Coins";
    public const string HighScoreKey = "HighScore";
    public const string Day_Rewarded = "DayRewarded";
    public const string Last_Claimed = "LastClaimed";
    public const string AdsCountKey = "AdsCount";
    public const string AssetBundleHashPrefix = "AssetBundle_hash_";
    public const string BannerJudulKey = "Banner_judul";
    public const string BannerSubJudulKey = "Banner_subJudul";
    public const string BannerUrlKey = "Banner_url";
    public const string CrossPromotionKey = "CrossPromotion__";

    /// <summary>The value of the content-patch marker key.</summary>
    public const string PatchMarkerValue = "ada";

    /// <summary>The level key of this release, taken once as a class default.</summary>
    public static readonly string CurrentLevelKey = KeyMaster.CurrentLevelKey;

    /// <summary>The local date and time; tests replace it to pin the daily-bonus clock.</summary>
    public static Func<DateTime> Now { get; set; } = static () => LocalTime.Now;

    /// <summary>The accessor on the screen object named "PlayerPrefsUtility", or null.</summary>
    public static PlayerPrefsUtility? Find() => GameObject.FindIncludingHidden("PlayerPrefsUtility")?.GetComponent<PlayerPrefsUtility>();

    /// <summary>New balance = balance − coin (<see cref="CoinEnum.minus"/>) or + coin
    /// (<see cref="CoinEnum.plus"/>), written to "Coins" and the cache. No save and no lower
    /// bound: callers check the balance before they subtract.</summary>
    public void SetCoin(int coin, CoinEnum coinEnum)
    {
        var balance = Balance();
        var next = coinEnum == CoinEnum.minus ? unchecked(balance - coin) : unchecked(balance + coin);
        SetCoinForce(next);
    }

    /// <summary>Sets the balance to <paramref name="coin"/>. No save.</summary>
    public void SetCoinForce(int coin)
    {
        Prefs.SetInt(CoinsKey, coin);
        var cache = StaticVariables.instance;
        if (cache != null)
        {
            cache.myCoins = coin;
        }
    }

    public int GetCurrentCompletedLevel() => Prefs.GetInt(CurrentLevelKey, 1);

    /// <summary>The key of a level's best star count: prefix + "Level_" + n + "_Star".</summary>
    public static string StarKey(int level) =>
        KeyMaster.CurrentVersion + "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_Star";

    /// <summary>Writes the level's stars as given (callers only raise them). No save.</summary>
    public void SetStar(int level, int starAmount) => Prefs.SetInt(StarKey(level), starAmount);

    public int GetStarbyLevel(int level) => Prefs.GetInt(StarKey(level), 0);

    public string GetCategoriesGenreKey(GenreEnum genre) => SongPreference.GetCategoriesGenreKey(genre);

    /// <summary>Marks the genre bought and saves.</summary>
    public void BuyCategory(GenreEnum genre)
    {
        Prefs.SetInt(GetCategoriesGenreKey(genre), 1);
        Prefs.Save();
    }

    /// <summary>True only when the genre's key exists and holds 1.</summary>
    public bool GetCategoriesGenreStatus(GenreEnum genre) => SongPreference.isAlreadyBuyed(genre);

    /// <summary>"HighScore" for all genres (value 0), else "HighScore_" + the value.</summary>
    public string GetScoreKey(GenreEnum mode) =>
        (int)mode == 0 ? HighScoreKey : HighScoreKey + "_" + ((int)mode).ToString(CultureInfo.InvariantCulture);

    public int GetHighScore(GenreEnum mode) => Prefs.GetInt(GetScoreKey(mode), 0);

    /// <summary>Writes the score unconditionally and saves; the caller compares.</summary>
    public void SetHighScore(int currentScore, GenreEnum mode)
    {
        Prefs.SetInt(GetScoreKey(mode), currentScore);
        Prefs.Save();
    }

    public int Get_DayRewarded() => Prefs.GetInt(Day_Rewarded, 1);

    /// <summary>No save.</summary>
    public void Set_DayRewarded(int val) => Prefs.SetInt(Day_Rewarded, val);

    /// <summary>The last daily-bonus claim as local time; one day before now when absent. A
    /// stored text that no longer parses (another culture, a damaged file) reads as absent.</summary>
    public DateTime GetLastDailyBonusClaimed()
    {
        var fallback = Now().AddDays(-1);
        var text = Prefs.GetString(Last_Claimed, FormatDateTime(fallback));
        DebugHelper.Log("Last claim " + text);
        if (TryParseDateTime(text, out var parsed))
        {
            return parsed;
        }

        Log.Warning($"stored \"{Last_Claimed}\" text \"{text}\" is not a date and time; read as absent");
        return fallback;
    }

    /// <summary>Writes the current local date and time to "LastClaimed" and saves.</summary>
    public void ClaimDailyBonus()
    {
        Prefs.SetString(Last_Claimed, FormatDateTime(Now()));
        Prefs.Save();
    }

    /// <summary>The current culture's general date-and-time form (short date, long time).</summary>
    public static string FormatDateTime(DateTime value) => value.ToString("G", CultureInfo.CurrentCulture);

    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out value);

    /// <summary>The key of a genre's installed bundle version: "AssetBundle_hash_" + display name.</summary>
    public static string AssetBundleHashKey(GenreEnum genre) => AssetBundleHashPrefix + GenreEnumHelper.GetDescription(genre);

    /// <summary>The balance as the cache holds it, or as stored when nothing caches it yet.</summary>
    private static int Balance() => StaticVariables.instance?.myCoins ?? Prefs.GetInt(CoinsKey, 0);
}
