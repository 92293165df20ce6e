using ScreenLoader = Kuvimo.Engine.Core.Screens;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Ads;

/// <summary>The handlers of the end screen "Tamat".</summary>
public class EndGameManager : Component
{
    public void GotoMainMenu()
    {
        ScreenLoader.Load(ScreenNames.MainMenu);
        Time.timeScale = 1f;
    }

    public void GoToInstagram() => Open(SocialPage("Instagram", 0));

    public void GoToFaceBook() => Open(SocialPage("Facebook", 1));

    public void Share() => StartRoutine(TakeSSAndShare());

    public System.Collections.IEnumerator TakeSSAndShare() => ScreenshotShare.TakeSSAndShare();

    /// <summary>The social page of that name in the settings, else the one at that place.</summary>
    private static string? SocialPage(string name, int index)
    {
        var pages = GameSettings.Current.SocialPages;
        var byName = pages.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
        return byName?.Url ?? (index < pages.Count ? pages[index].Url : null);
    }

    private static void Open(string? url) => Menus.Links.Open(url);
}
