using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Progress;

public sealed class CompensationTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(100, 2000)]
    [InlineData(30, 2000)]
    [InlineData(29, 1000)]
    [InlineData(20, 1000)]
    [InlineData(19, 750)]
    [InlineData(10, 750)]
    [InlineData(9, 500)]
    [InlineData(3, 500)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void The_old_level_sets_the_amount_which_is_paid_once(int oldLevel, int coins)
    {
        Prefs.SetInt("V3_CurrentLevel", oldLevel);
        Prefs.SetInt("V3_Level_1_Star", 3);
        Prefs.SetInt("Coins", 10);
        t.StartMenu();
        Assert.True(t.Visible("CompensationPanel"));
        Assert.Equal("+ " + coins, t.Text("RewardedCoinText"));
        Assert.NotEqual("Canvas/CompensationPanel/Shade", t.Host.Pointer.Raycast(t.Obj("UICoinManager")!.transform.WorldCenter)?.Path);
        Assert.Equal("Canvas/CompensationPanel/Shade", t.Host.Pointer.Raycast(t.Obj("StoryTab")!.transform.WorldCenter)?.Path);

        t.Click("ClaimButton");
        Assert.False(t.Driver.IsInteractable("ClaimButton"));
        Assert.Equal(10 + coins, t.Coins);
        Assert.False(Prefs.HasKey("V3_CurrentLevel"));
        Assert.Equal(3, Prefs.GetInt("V3_Level_1_Star"));
        t.Driver.Press(Key.Enter);
        Assert.Equal(10 + coins, t.Coins);
        t.Driver.Advance(1.6);
        Assert.False(t.Visible("CompensationPanel"));

        t.ReloadMenu();
        Assert.False(t.Visible("CompensationPanel"));
        Assert.Equal(10 + coins, t.Coins);
    }

    [Fact]
    public void A_new_player_never_sees_the_panel()
    {
        Prefs.SetInt("V2_CurrentLevel", 50);
        t.StartMenu();
        Assert.False(t.Visible("CompensationPanel"));
    }

    [Fact]
    public void The_offer_stays_until_claimed_and_enter_claims_it()
    {
        Prefs.SetInt("V3_CurrentLevel", 12);
        t.StartMenu();
        t.Driver.Press(Key.Escape);
        Assert.False(t.Visible("CompensationPanel"));
        t.ReloadMenu();
        Assert.True(t.Visible("CompensationPanel"));
        t.Driver.Press(Key.Enter);
        Assert.Equal(750, t.Coins);
    }
}
