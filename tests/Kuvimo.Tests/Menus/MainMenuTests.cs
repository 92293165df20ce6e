using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

public sealed class MainMenuTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public void Dispose() => t.Dispose();

    private Label Tab(string name) => t.Get<Label>(name + "/Label");

    private bool OutlineOn(string name) => Tab(name).GetComponent<Outline>()!.enabled;

    [Fact]
    public void The_menu_begins_on_the_story_tab_and_writes_the_patch_marker()
    {
        t.StartMenu();
        t.Driver.Advance(0.6);
        Assert.Equal("ada", Prefs.GetString(KeyMaster.CurrentPatches));
        Assert.Equal(0, t.Ui.SelectedTab);
        Assert.Equal(new Vector2(-617f, -9f), t.Ui.menuPanel.anchoredPosition);
        Assert.Equal(24f, t.Ui.backgroundPanel.anchoredPosition.Y);
        Assert.Equal("#FDBE3EFF", Tab("StoryTab").color.ToHex());
        Assert.False(OutlineOn("StoryTab"));
        Assert.True(OutlineOn("CategoryTab"));

        // The story page is the one in view: its first season lies on the canvas, the cards do not.
        Assert.InRange(t.Obj("Season1")!.transform.WorldCenter.X, 0f, 1080f);
        Assert.False(t.Obj("Card_Pop")!.transform.WorldCenter.X is >= 0f and <= 1080f);
    }

    [Fact]
    public void Tabs_colour_the_selected_label_and_drop_outlines_for_good()
    {
        t.StartMenu();
        t.Click("CategoryTab");
        t.Click("CategoryTab");
        t.Driver.Advance(0.6);
        Assert.Equal("#FDBE3EFF", Tab("CategoryTab").color.ToHex());
        Assert.Equal("#FFFFFFFF", Tab("StoryTab").color.ToHex());
        Assert.Equal("#FFFFFFFF", Tab("ArcadeTab").color.ToHex());
        Assert.Equal(new Vector2(0f, -9f), t.Ui.menuPanel.anchoredPosition);
        Assert.Equal(Vector2.Zero, t.Ui.menuRect.anchoredPosition);
        Assert.InRange(t.Obj("Card_Pop")!.transform.WorldCenter.X, 0f, 1080f);

        t.Click("ArcadeTab");
        t.Driver.Advance(0.6);
        Assert.Equal(new Vector2(617f, -9f), t.Ui.menuPanel.anchoredPosition);
        Assert.Equal(new Vector2(-7f, 0f), t.Ui.menuRect.anchoredPosition);
        Assert.False(OutlineOn("StoryTab") || OutlineOn("CategoryTab") || OutlineOn("ArcadeTab"));
        Assert.InRange(t.Obj("MultiplayerButton")!.transform.WorldCenter.X, 0f, 1080f);
    }

    [Fact]
    public void Tabs_follow_the_arrows_and_the_number_keys()
    {
        t.StartMenu();
        t.Driver.Press(Key.Right);
        Assert.Equal(1, t.Ui.SelectedTab);
        t.Driver.Press(Key.Right);
        t.Driver.Press(Key.Right);
        Assert.Equal(2, t.Ui.SelectedTab);
        t.Driver.Press(Key.Left);
        Assert.Equal(1, t.Ui.SelectedTab);
        t.Driver.Press(Key.One);
        Assert.Equal(0, t.Ui.SelectedTab);
        t.Driver.Press(Key.Three);
        t.Driver.Advance(0.6);
        Assert.Equal(2, t.Ui.SelectedTab);
        Assert.Equal("#FDBE3EFF", Tab("ArcadeTab").color.ToHex());
    }

    [Fact]
    public void The_third_page_opens_two_players_and_the_outside_pages()
    {
        t.StartMenu();
        t.Click("ArcadeTab");
        t.Driver.Advance(0.6);
        t.Click("RateButton");
        t.Click("DonateButton");
        t.Click("AttributionButton");
        var s = GameSettings.Current;
        Assert.Equal([s.StorePageUrl, s.DonationUrl, s.AttributionUrl], t.Host.Platform.OpenedLinks.Select(l => l.TrimEnd('/')));
        Assert.DoesNotContain(Links.NotOpened, Toast.History);

        // A system without a browser: the player is told, instead of the button doing nothing.
        t.Backend.BrowserAvailable = false;
        t.Click("RateButton");
        Assert.Equal(Links.NotOpened, Toast.Current);
        t.Backend.BrowserAvailable = true;

        t.Click("AboutButton");
        t.Driver.Advance(0.6);
        Assert.True(t.Get<AlertManager>("AlertManager").IsOpen);
        t.Driver.Press(Key.Enter);
        t.Driver.Advance(1.1);
        Assert.False(t.Get<AlertManager>("AlertManager").IsOpen);
        Assert.False(t.Visible("AlertBackground"));

        t.Click("MultiplayerButton");
        t.Driver.Frame();
        Assert.Equal(ScreenNames.Multiplayer, t.Driver.ActiveScreen);
    }

    [Fact]
    public void Page_buttons_are_reached_by_the_arrows_and_pressed_with_enter()
    {
        t.StartMenu();
        t.Driver.Press(Key.Three);
        t.Driver.Advance(0.6);
        t.Driver.Press(Key.Down);
        t.Driver.Press(Key.Down);
        var keys = t.Get<MenuKeyboard>("MenuKeyboard");
        Assert.Equal("RateButton", keys.Focused!.name);
        Assert.True(keys.Focused.GetComponent<Outline>()!.enabled);
        t.Driver.Press(Key.Enter);
        Assert.Single(t.Host.Platform.OpenedLinks);
        t.Driver.Press(Key.Two);
        Assert.Null(keys.Focused);

        // Enter with nothing in focus puts the focus on the page's first button; the next Enter presses it.
        t.Driver.Press(Key.One);
        t.Driver.Advance(0.6);
        t.Driver.Press(Key.Enter);
        Assert.Equal("Season1", keys.Focused!.name);
        Assert.False(t.Ui.IsLevelSelectShow);
        t.Driver.Press(Key.Enter);
        Assert.True(t.Ui.IsLevelSelectShow);
    }

    [Fact]
    public void The_settings_panel_changes_the_display_and_keeps_it_in_its_own_file()
    {
        t.StartMenu();
        t.Click("ArcadeTab");
        t.Driver.Advance(0.6);
        t.Click("VolumeDown");
        t.Click("VolumeDown");
        t.Click("MuteButton");
        t.Click("FullscreenButton");
        t.Driver.Press(Key.Minus);
        var display = t.Host.Platform.Display;
        Assert.Equal(0.7f, display.Volume, 3);
        Assert.True(display.Muted);
        Assert.True(display.Fullscreen);
        Assert.Equal("70%", t.Text("VolumePercent"));
        Assert.Equal("Suara: Mati", t.Text("MuteButton"));
        Assert.Equal("Layar Penuh: Ya", t.Text("FullscreenButton"));
        Assert.Equal(0.7f, t.Get<Slider>("VolumeSlider").value, 3);

        var file = DisplayPreferences.Load(DisplayPreferences.PathIn(t.DataFolder));
        Assert.Equal((0.7f, true, true), (file.Volume, file.Muted, file.Fullscreen));
        Assert.DoesNotContain(Prefs.Current.Keys, k => k.Contains("olume", StringComparison.OrdinalIgnoreCase) || k.Contains("creen", StringComparison.OrdinalIgnoreCase));

        // The backend's own mute key changes the display; the panel follows and keeps it.
        display.Muted = false;
        t.Driver.Frame();
        Assert.Equal("Suara: Nyala", t.Text("MuteButton"));
        Assert.False(DisplayPreferences.Load(DisplayPreferences.PathIn(t.DataFolder)).Muted);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Volume\": \"loud\"}")]
    [InlineData("[1,2]")]
    public void A_bad_display_file_gives_the_defaults(string text)
    {
        var path = DisplayPreferences.PathIn(t.DataFolder);
        File.WriteAllText(path, text);
        var d = DisplayPreferences.Load(path);
        Assert.Equal((1f, false, false), (d.Volume, d.Muted, d.Fullscreen));
    }

    [Fact]
    public void The_display_file_is_applied_once_when_the_host_starts()
    {
        new DisplayPreferences { Volume = 0.4f, Muted = true }.Save(DisplayPreferences.PathIn(t.DataFolder));
        t.StartMenu();
        Assert.Equal(0.4f, t.Host.Platform.Display.Volume, 3);
        Assert.True(t.Host.Platform.Display.Muted);
        Assert.Equal("40%", t.Text("VolumePercent"));
    }

    [Fact]
    public void Developer_operations_need_the_developer_setting()
    {
        t.StartMenu();
        Assert.Null(t.Obj("DeveloperButton"));
        t.Ui.AddCoin();
        Assert.Equal(0, t.Coins);
        Assert.Equal(0, Prefs.GetInt("Coins"));

        GameSettings.Current.DeveloperMode = true;
        t.Ui.AddCoin();
        Assert.Equal(999999, t.Coins);
        t.ReloadMenu();
        Assert.NotNull(t.Obj("DeveloperButton"));
    }
}
