using Kuvimo.Engine.Hosting;

namespace Kuvimo.Screens;

/// <summary>The composition of the game's screens: every screen builder registers here.</summary>
public static class GameScreens
{
    /// <summary>The screen a normal start opens.</summary>
    public static string First { get; set; } = ScreenNames.Patch;

    /// <summary>Registers every screen of the game on the host. Keep one line per screen.</summary>
    public static void Register(GameHost host)
    {
        // The result screens share by the same routine as the end screen.
        Play.GameOverUIManager.ShareHandler ??= static m => m.StartRoutine(Ads.ScreenshotShare.TakeSSAndShare());

        Content.ContentSetup.Configure(host);
        var screens = host.Screens;
        screens.Register(ScreenNames.Patch, PatchScreen.Build);
        screens.Register(ScreenNames.Start, StartScreen.Build);
        screens.Register(ScreenNames.NeedUpdate, NeedUpdateScreen.Build);
        screens.Register(ScreenNames.UnpackingResource, UnpackingResourceScreen.Build);
        screens.Register(ScreenNames.PromoScene, PromoSceneScreen.Build);
        screens.Register(ScreenNames.Tamat, TamatScreen.Build);
        screens.Register(ScreenNames.MainMenu, MainMenuScreen.Build);
        screens.Register(ScreenNames.Developer, DeveloperScreen.Build);
        screens.Register(ScreenNames.EndlessMode, EndlessModeScreen.Build);
        screens.Register(ScreenNames.Multiplayer, MultiplayerScreen.Build);
        screens.Register(ScreenNames.StoryMode, StoryModeScreen.Build);
    }
}
