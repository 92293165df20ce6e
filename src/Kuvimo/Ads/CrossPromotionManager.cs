using ScreenLoader = Kuvimo.Engine.Core.Screens;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Ads;

/// <summary>Shows one of two promoted apps on every second pass (counted across runs), else goes
/// straight on to the main menu.</summary>
public class CrossPromotionManager : Component
{
    public PromotionObject[] promotionObjects = [];
    public GameObject? GoToApplicationBtn;
    public string key = "CrossPromotion__";
    public string gameUrl = GameSettings.Current.StorePageUrl;

    protected override void Start()
    {
        var flag = Prefs.GetInt(key, 0);
        var index = Rng.Range(0, 2);
        if (promotionObjects == null || promotionObjects.Length < 2 || promotionObjects[0] == null || promotionObjects[1] == null)
        {
            Log.Warning("promotion needs two promoted apps; going on to the menu");
            GoToApplicationBtn?.SetActive(false);
            ScreenLoader.Load(ScreenNames.MainMenu);
            return;
        }

        if (flag != 0)
        {
            GoToApplicationBtn?.SetActive(false);
            Prefs.SetInt(key, 0);
            ScreenLoader.Load(ScreenNames.MainMenu);
            return;
        }

        var chosen = promotionObjects[index];
        chosen.gameObject.SetActive(true);
        gameUrl = chosen.PlayStoreURL;
        Prefs.SetInt(key, 1);
    }

    public void GoToApplication()
    {
        GoToApplicationBtn?.SetActive(false);
        Menus.Links.Open(gameUrl);
    }

    public void LanjutBermainKuvimo() => ScreenLoader.Load(ScreenNames.MainMenu);
}
