using Kuvimo.Engine.Core;
using Kuvimo.Engine.Storage;
using Kuvimo.Menus;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Progress;

/// <summary>Developer coin operation: 999999 coins, then the screen again. Only with the developer setting.</summary>
public class Cheats : Component
{
    public void CheatDuit()
    {
        if (!DeveloperGate.Allowed(nameof(CheatDuit)))
        {
            return;
        }

        Prefs.SetInt(PlayerPrefsUtility.CoinsKey, 999999);
        StaticVariables.Ensure().myCoins = Prefs.GetInt(PlayerPrefsUtility.CoinsKey, 0);
        ScreenLoader.Load(ScreenLoader.ActiveName);
    }
}

/// <summary>Developer coin test: 10000 coins fly from the target. Only with the developer setting.</summary>
public class TemporaryScript : Component
{
    public AnimateCollectCoin coinManager = null!;
    public GameObject Target = null!;

    public void AddCoin()
    {
        if (!DeveloperGate.Allowed(nameof(AddCoin)))
        {
            return;
        }

        coinManager.AddCoins(Target.transform.position, 10000);
    }
}
