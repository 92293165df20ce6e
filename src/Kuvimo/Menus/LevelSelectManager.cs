using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;

namespace Kuvimo.Menus;

/// <summary>The level grid of one season: 20 cells.</summary>
public class LevelSelectManager : Component
{
    public PlayerPrefsUtility? playerPrefsUtility;
    public List<LevelSelectItem> levelSelectItems = [];
    public Label currentSeasonText = null!;

    /// <summary>The season shown last.</summary>
    public int Season { get; private set; }

    /// <summary>How many times a grid was filled.</summary>
    public int LoadCount { get; private set; }

    /// <summary>First level of season 1 to 5, else 0.</summary>
    public static int StartLevel(int season) => season is >= 1 and <= 5 ? 1 + ((season - 1) * 20) : 0;

    public void LoadLevelSelect(int season)
    {
        Season = season;
        LoadCount++;
        currentSeasonText.text = "Season " + season.ToString(CultureInfo.InvariantCulture);
        var start = StartLevel(season);
        for (var i = 0; i < 20 && i < levelSelectItems.Count; i++)
        {
            levelSelectItems[i].InitializeLevel(start + i);
        }
    }
}
