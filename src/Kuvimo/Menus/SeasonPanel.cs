using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Progress;

namespace Kuvimo.Menus;

/// <summary>A season's panel on the story page: levels done and a rating of up to five stars.</summary>
public class SeasonPanel : Component
{
    public Label completeLevel = null!;
    public List<GameObject> stars = [];
    public PlayerPrefsUtility playerPrefsUtility = null!;
    public int season = 1;
    public int startLevel;
    public int allStar;

    protected override void Start()
    {
        var level = playerPrefsUtility.GetCurrentCompletedLevel();
        var start = LevelSelectManager.StartLevel(season);
        startLevel = start;
        var done = Math.Clamp(level, start, start + 20) - start;
        completeLevel.text = "Selesai " + done.ToString(CultureInfo.InvariantCulture) + " dari 20 Level";
        allStar = 0;
        for (var n = start; n < start + 20; n++)
        {
            allStar += playerPrefsUtility.GetStarbyLevel(n);
        }

        DebugHelper.Log("Season " + season + " star: " + allStar);
        ShowStars(allStar);
    }

    public void ShowStars(int allStar)
    {
        if (allStar is < 0 or > 60)
        {
            return;
        }

        var k = (allStar + 11) / 12;
        DebugHelper.Log("STAR " + k);
        for (var i = 0; i < k && i < stars.Count; i++)
        {
            stars[i].SetActive(true);
        }
    }
}
