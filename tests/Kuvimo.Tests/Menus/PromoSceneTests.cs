using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

public sealed class PromoSceneTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public PromoSceneTests()
    {
        t.Host.Screens.Register(ScreenNames.PromoScene, PromoSceneScreen.Build);
        t.Host.Screens.Register(ScreenNames.MainMenu, _ => { });
    }

    public void Dispose() => t.Dispose();

    private void Pass()
    {
        t.Host.Screens.Load(ScreenNames.PromoScene);
        t.Driver.Frames(3);
    }

    private int ShownPromotions() =>
        Enumerable.Range(0, GameSettings.Current.PromotedApps.Count).Count(i => t.Driver.IsVisible("Promotion_" + i));

    [Fact]
    public void The_promotion_alternates_with_the_menu_across_passes_and_runs()
    {
        Rng.Seed(3);
        t.Host.Start(ScreenNames.PromoScene);
        t.Driver.Frames(2);
        Assert.Equal(ScreenNames.PromoScene, t.Driver.ActiveScreen);
        Assert.Equal(1, ShownPromotions());
        Assert.Equal(1, Prefs.GetInt("CrossPromotion__"));

        Pass();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        Assert.Equal(0, Prefs.GetInt("CrossPromotion__"));

        Pass();
        Assert.Equal(ScreenNames.PromoScene, t.Driver.ActiveScreen);
        Assert.Equal(1, Prefs.GetInt("CrossPromotion__"));
    }

    [Fact]
    public void Both_apps_are_drawn_and_the_button_opens_the_shown_app_once()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 20 && seen.Count < 2; seed++)
        {
            Rng.Seed(seed);
            Prefs.SetInt("CrossPromotion__", 0);
            t.Host.Platform.OpenedLinks.Clear();
            Pass();
            var shown = Enumerable.Range(0, 2).Single(i => t.Driver.IsVisible("Promotion_" + i));
            t.Click("GoToApplicationBtn");
            Assert.Equal(GameSettings.Current.PromotedApps[shown].StoreUrl, Assert.Single(t.Host.Platform.OpenedLinks).TrimEnd('/'));
            Assert.False(t.Driver.IsVisible("GoToApplicationBtn"));
            seen.Add(t.Host.Platform.OpenedLinks[0]);
        }

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Enter_goes_on_to_the_menu()
    {
        Pass();
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_promoted_apps_the_screen_goes_on_to_the_menu(int apps)
    {
        GameSettings.Current.PromotedApps = [.. GameSettings.Current.PromotedApps.Take(apps)];
        Pass();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
    }
}
