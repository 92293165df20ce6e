using System.Numerics;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Progress;

public sealed class DailyBonusTests : IDisposable
{
    private readonly string prefsFile = Path.Combine(Path.GetTempPath(), "kuvimo-daily-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly MenuTestGame t;

    public DailyBonusTests()
    {
        t = new MenuTestGame(new DateTime(2024, 3, 10, 23, 59, 0), new PreferenceStore(prefsFile));
    }

    public void Dispose()
    {
        t.Dispose();
        foreach (var f in new[] { prefsFile, prefsFile + ".bak" })
        {
            File.Delete(f);
        }
    }

    private DailyBonus Daily => t.Get<DailyBonus>("GameManager");

    private float PanelY => t.Obj("DailyBonusPanel")!.transform.anchoredPosition.Y;

    private int Day => Prefs.GetInt("DayRewarded", 1);

    private DateTime LastClaimed => PlayerPrefsUtility.TryParseDateTime(Prefs.GetString("LastClaimed"), out var d) ? d : DateTime.MinValue;

    private void Visit(bool wait = true)
    {
        if (t.Host.Screens.ActiveName.Length == 0)
        {
            t.StartMenu(claimedToday: false);
        }
        else
        {
            t.ReloadMenu();
        }

        if (wait)
        {
            t.Driver.Advance(2.1);
        }
    }

    private void NextDays(int days) => t.Calendar.Advance(TimeSpan.FromDays(days));

    [Fact]
    public void The_first_run_slides_the_panel_in_and_day_1_claims_itself_after_two_seconds()
    {
        Visit(wait: false);
        Assert.True(Daily.GetRewardStatus().isClaimAble);
        t.Driver.Advance(1.9);
        Assert.Equal(0, t.Coins);
        t.Driver.Advance(0.2);
        Assert.Equal(Vector2.Zero, t.Obj("DailyBonusPanel")!.transform.anchoredPosition);
        Assert.Equal(20, t.Coins);
        Assert.Equal(2, Day);
        Assert.Equal(t.Today.Date, LastClaimed.Date);
        Assert.False(Daily.GetRewardStatus().isClaimAble);
    }

    [Fact]
    public void The_claim_and_its_coins_reach_the_disk_together()
    {
        Visit();
        using var onDisk = new PreferenceStore(prefsFile);
        Assert.Equal(20, onDisk.GetInt("Coins"));
        Assert.Equal(2, onDisk.GetInt("DayRewarded"));
        Assert.Equal(Prefs.GetString("LastClaimed"), onDisk.GetString("LastClaimed"));
    }

    [Fact]
    public void A_second_visit_on_the_same_day_shows_no_panel_and_claims_nothing()
    {
        Visit();
        Visit();
        t.Driver.Advance(3);
        Assert.Equal(-5000f, PanelY);
        Assert.Equal(20, t.Coins);
        Assert.True(t.Visible("Day1/CompleteCheck"));
        Assert.False(t.Visible("Day2/CompleteCheck"));
        Assert.Equal(ShapeKind.Coin, t.Get<Image>("Day2/Icon").sprite!.Shape);
        Assert.Equal(ShapeKind.Lock, t.Get<Image>("Day3/Icon").sprite!.Shape);
    }

    [Fact]
    public void Consecutive_days_walk_the_track_across_midnight_and_a_missed_day_starts_it_again()
    {
        Visit();
        t.Calendar.Advance(TimeSpan.FromMinutes(2));
        Visit();
        Assert.Equal(20 + 30, t.Coins);
        Assert.Equal(3, Day);

        NextDays(2);
        Visit();
        Assert.Equal(20 + 30 + 20, t.Coins);
        Assert.Equal(2, Day);
    }

    [Fact]
    public void After_the_last_tile_the_track_starts_again_at_day_1()
    {
        int[] coins = [20, 30, 40, 50, 60, 80, 100];
        var total = 0;
        for (var d = 0; d < 7; d++)
        {
            Visit();
            total += coins[d];
            Assert.Equal(total, t.Coins);
            NextDays(1);
        }

        Assert.Equal(1, Day);
        Visit();
        Assert.Equal(total + 20, t.Coins);
        Assert.Equal(2, Day);
    }

    [Fact]
    public void A_clock_set_back_shows_no_panel_until_the_date_passes_the_last_claim()
    {
        Visit();
        NextDays(-3);
        Visit();
        Assert.Equal(-5000f, PanelY);
        NextDays(3);
        Visit();
        Assert.Equal(20, t.Coins);
        NextDays(1);
        Visit();
        Assert.Equal(50, t.Coins);
    }

    [Fact]
    public void Leaving_within_the_two_seconds_leaves_the_claim_for_the_next_visit()
    {
        Visit(wait: false);
        t.Driver.Advance(1);
        Visit(wait: false);
        Assert.Equal(0, t.Coins);
        Assert.False(Prefs.HasKey("LastClaimed"));
        t.Driver.Advance(2.1);
        Assert.Equal(20, t.Coins);
    }

    [Fact]
    public void A_last_claim_that_no_longer_reads_as_a_date_counts_as_none()
    {
        Prefs.SetString("LastClaimed", "31/31/31 99:99");
        Prefs.SetInt("DayRewarded", 4);
        Visit();
        Assert.Equal(50, t.Coins);
        Assert.Equal(5, Day);
    }

    [Fact]
    public void The_panel_closes_by_its_button_or_by_keys()
    {
        Visit();
        t.Click("DailyBonusPanel/Box/CloseButton");
        t.Driver.Advance(2.1);
        Assert.Equal(-5000f, PanelY);

        NextDays(1);
        Visit();
        t.Driver.Press(Key.Escape);
        t.Driver.Advance(2.1);
        Assert.Equal(-5000f, PanelY);
        Assert.False(Daily.IsShown);
    }

    [Fact]
    public void The_shade_covers_the_menu_down_to_its_banner_also_while_the_panel_overshoots_its_place()
    {
        Visit(wait: false);
        var banner = t.Obj("Banner")!.transform.WorldCenter;
        var overshot = false;
        for (var i = 0; i < 150; i++)
        {
            t.Driver.Frame();
            if (PanelY < -100f)
            {
                continue;
            }

            overshot |= PanelY > 150f;
            Assert.Equal("Canvas/DailyBonusPanel/Shade", t.Host.Pointer.Raycast(banner)?.Path);
        }

        Assert.True(overshot, "the slide no longer overshoots; the case is moot");

        // In place, the shade leaves the header with the wallet in view, and covers the tabs.
        Assert.Equal(Vector2.Zero, t.Obj("DailyBonusPanel")!.transform.anchoredPosition);
        Assert.NotEqual("Canvas/DailyBonusPanel/Shade", t.Host.Pointer.Raycast(t.Obj("UICoinManager")!.transform.WorldCenter)?.Path);
        Assert.Equal("Canvas/DailyBonusPanel/Shade", t.Host.Pointer.Raycast(t.Obj("StoryTab")!.transform.WorldCenter)?.Path);
    }
}
