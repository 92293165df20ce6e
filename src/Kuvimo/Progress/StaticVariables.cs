using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Storage;

namespace Kuvimo.Progress;

/// <summary>The run's cache of the coin balance and story progress, and the level and genre
/// chosen on one screen for the next. One instance for the whole run.</summary>
public class StaticVariables : Component
{
    /// <summary>The single live instance.</summary>
    private static StaticVariables? live;

    public static StaticVariables? instance => live;

    /// <summary>The coin balance; agrees with the stored "Coins" after every coin write.</summary>
    public int myCoins;

    /// <summary>Highest unlocked story level: level n is playable when n ≤ this value.</summary>
    public int currentCompletedLevel = 1;

    /// <summary>The story level chosen for play.</summary>
    public int LevelSelected = 1;

    /// <summary>The genre chosen for category or two-player play.</summary>
    public GenreEnum SelectedGenre = GenreEnum.SemuaGenre;

    /// <summary>The live instance, made on a kept object of its own when none exists yet
    /// (for screens and tests started without the chain that normally creates it).</summary>
    public static StaticVariables Ensure() => LongLived.Ensure(ref live, "StaticVariables", static x => x.OnClaimed());

    protected override void Awake()
    {
        if (LongLived.Claim(ref live, this))
        {
            OnClaimed();
        }
    }

    private void OnClaimed()
    {
        currentCompletedLevel = Prefs.GetInt(KeyMaster.CurrentLevelKey, 1);
        myCoins = Prefs.GetInt(PlayerPrefsUtility.CoinsKey, 0);
    }

    protected override void OnDestroy()
    {
        LongLived.Release(ref live, this);
    }

    internal static void ResetForTests() => live = null;
}
