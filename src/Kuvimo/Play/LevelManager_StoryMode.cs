using Kuvimo.Engine.Core;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;

namespace Kuvimo.Play;

/// <summary>Records a won story level: stars that never go down and a furthest level that a
/// replay never lowers.</summary>
public class LevelManager_StoryMode : Component
{
    public PlayerPrefsUtility playerPrefsUtility = null!;

    public int currentLevel;

    /// <summary>The level the last win unlocked.</summary>
    public int releasedLevel;

    protected override void Awake() => currentLevel = StaticVariables.Ensure().LevelSelected;

    public void UpdateLevel(int currentStar)
    {
        if (playerPrefsUtility.GetStarbyLevel(currentLevel) < currentStar)
        {
            playerPrefsUtility.SetStar(currentLevel, currentStar);
        }

        releasedLevel = currentLevel + 1;
        var cache = StaticVariables.Ensure();
        if (releasedLevel >= cache.currentCompletedLevel)
        {
            cache.currentCompletedLevel = releasedLevel;
            Prefs.SetInt(KeyMaster.CurrentLevelKey, releasedLevel);
        }
    }
}
