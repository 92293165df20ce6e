namespace Kuvimo.Screens;

/// <summary>Names of the game's screens. Those in quotes in saved data and links must not change.</summary>
public static class ScreenNames
{
    public const string Patch = "PatchScreen";
    public const string Start = "StartScreen";
    public const string NeedUpdate = "NeedUpdate";
    public const string UnpackingResource = "UnpackingResource";
    public const string PromoScene = "PromoScene";
    public const string MainMenu = "MainMenu_";
    public const string StoryMode = "StoryMode_";
    public const string EndlessMode = "EndlessMode";
    public const string Multiplayer = "MultiplayerMode";
    public const string Tamat = "Tamat";
    public const string Developer = "DeveloperScreen";
}
