using Kuvimo.Engine.Core;

namespace Kuvimo.Menus;

/// <summary>The three stars of a level cell.</summary>
public class LevelSelectStar : Component
{
    public GameObject star1 = null!;
    public GameObject star2 = null!;
    public GameObject star3 = null!;

    public void SetStarSprite(int starAmount)
    {
        if (starAmount is < 0 or > 3)
        {
            return;
        }

        star1.SetActive(starAmount >= 1);
        star2.SetActive(starAmount >= 2);
        star3.SetActive(starAmount >= 3);
    }
}
