using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

public sealed class DeveloperScreenTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public void Dispose() => t.Dispose();

    private void Open()
    {
        t.ClaimedToday();
        GameScreens.Register(t.Host);
        t.Host.Start(ScreenNames.Developer);
        t.Driver.Frames(2);
    }

    [Fact]
    public void Without_the_developer_setting_the_screen_sends_the_player_to_the_menu()
    {
        Open();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        Assert.Null(t.Obj("CheatDuitButton"));
    }

    [Fact]
    public void The_coin_operations_and_the_level_bar_work_by_mouse_and_keys()
    {
        GameSettings.Current.DeveloperMode = true;
        Open();
        Assert.Equal(ScreenNames.Developer, t.Driver.ActiveScreen);

        t.Driver.Press(Key.F);
        Assert.Equal(10000, Prefs.GetInt("Coins"));
        t.Driver.Advance(1.2);
        Assert.Equal("10000", t.Text("CoinText"));

        t.Click("CheatDuitButton");
        t.Driver.Frames(2);
        Assert.Equal(999999, t.Coins);
        Assert.Equal("999999", t.Text("CoinText"));

        t.Driver.Press(Key.Three);
        t.Click("Btn2");
        t.Driver.Frames(700);
        Assert.Equal("Level 5", t.Text("LevelText"));

        t.Driver.Press(Key.Escape);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
    }
}
