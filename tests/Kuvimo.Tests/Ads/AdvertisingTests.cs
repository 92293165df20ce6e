using Kuvimo.Ads;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Screens;
using Kuvimo.Tests.Play;

namespace Kuvimo.Tests.Ads;

public sealed class AdvertisingTests : IDisposable
{
    private StoryGame story = new(adReadyDelay: 1);

    public void Dispose() => story.Dispose();

    private void Restart(double readyDelay, int adsCount)
    {
        story.Dispose();
        story = new StoryGame(adReadyDelay: readyDelay, seed: s => s.SetInt("AdsCount", adsCount));
    }

    private static readonly bool[] EightRight = [true, true, true, true, true, true, true, true];

    private void Lose()
    {
        story.Play(false, false, false, false);
    }

    private void CloseAd()
    {
        story.Driver.Advance(5.1);
        Assert.Equal(AdManager.CloseText, story.Text("AdClose"));
        story.Click("AdClose");
        story.Driver.Frames(3);
        Assert.False(Advertisement.isShowing);
    }

    [Fact]
    public void The_sdk_reports_ready_after_its_delay_and_shows_a_skippable_placeholder()
    {
        var events = new Recorder();
        Advertisement.Simulation = new AdSimulation { Placements = ["video", "rewardedVideo"], RewardedPlacements = ["rewardedVideo"], ReadyDelaySeconds = 1, LengthSeconds = 5, SkippableAfterSeconds = 2 };
        Advertisement.AddListener(events);
        Advertisement.Initialize("1234", testMode: true);
        Assert.False(Advertisement.IsReady("video"));
        story.Driver.Advance(1.1);
        Assert.True(Advertisement.IsReady("video"));
        Assert.Equal(["ready video", "ready rewardedVideo"], events.Log);

        Advertisement.Show("video");
        story.Driver.Frame();
        Assert.True(story.Shown("AdOverlay"));
        Assert.Equal("Iklan percobaan", story.Text("AdBody"));
        Assert.Equal("5", story.Text("AdCountdown"));
        Assert.False(story.Shown("AdClose"));
        Assert.False(Advertisement.IsReady("video"));

        // Time scale 0 does not hold an advertisement.
        Time.timeScale = 0f;
        story.Driver.Advance(2.1);
        Assert.True(story.Shown("AdClose"));
        Assert.Equal("Lewati", story.Text("AdClose"));
        story.Click("AdClose");
        story.Driver.Frames(2);
        Time.timeScale = 1f;
        Assert.False(story.Shown("AdOverlay"));
        Assert.Equal(["ready video", "ready rewardedVideo", "start video", "finish video Skipped"], events.Log);

        // The placement loads again; a rewarded one runs to its end and is closed.
        story.Driver.Advance(1.1);
        Assert.True(Advertisement.IsReady("video"));
        Advertisement.Show("rewardedVideo");
        story.Driver.Advance(5.1);
        Assert.Equal("Tutup", story.Text("AdClose"));
        story.Driver.Press(Key.Enter);
        story.Driver.Frames(2);
        Assert.Equal("finish rewardedVideo Finished", events.Log[^1]);

        // A scripted failure shows nothing.
        Advertisement.Simulation.Outcome = ShowResult.Failed;
        story.Driver.Advance(1.1);
        Advertisement.Show("video");
        story.Driver.Frames(2);
        Assert.False(story.Shown("AdOverlay"));
        Assert.Equal("finish video Failed", events.Log[^1]);
        Assert.Contains(events.Log, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_full_screen_advertisement_shows_at_the_first_third_and_fifth_game_over_across_runs()
    {
        story.Open(1);
        Lose();
        Assert.Equal(["video"], Advertisement.ShownPlacements);
        Assert.Equal(1, Prefs.GetInt("AdsCount"));
        CloseAd();

        // The story's Esc or Enter does not reach the result under the advertisement.
        Assert.Equal("Tetap Semangat!", story.Text("ResultTitle"));
        story.Click("RestartButton");
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Lose();
        Assert.Single(Advertisement.ShownPlacements);
        Assert.Equal(2, Prefs.GetInt("AdsCount"));

        // A new run reads the count from the store.
        Restart(readyDelay: 1, adsCount: 2);
        story.Open(1);
        Lose();
        Assert.Equal(["video"], Advertisement.ShownPlacements);
        CloseAd();
        story.Click("RestartButton");
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Lose();
        Assert.Single(Advertisement.ShownPlacements);
        story.Click("RestartButton");
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Lose();
        Assert.Equal(2, Advertisement.ShownPlacements.Count);
        Assert.Equal(5, Prefs.GetInt("AdsCount"));
    }

    [Fact]
    public void With_the_sdk_never_ready_every_game_over_still_counts()
    {
        Restart(readyDelay: -1, adsCount: 0);
        story.Open(1);
        Lose();
        story.Click("RestartButton");
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Lose();
        Assert.Empty(Advertisement.ShownPlacements);
        Assert.Equal(2, Prefs.GetInt("AdsCount"));
    }

    [Fact]
    public void A_watched_rewarded_advertisement_on_a_300_coin_win_pays_600_in_all()
    {
        Restart(readyDelay: 1, adsCount: 1);
        story.Open(1);
        story.Play(EightRight);
        Assert.Empty(Advertisement.ShownPlacements);
        Assert.Equal("+ 300", story.Text("OldCoin"));
        Assert.Equal("+ 600", story.Text("NewCoin"));
        Assert.True(story.Driver.IsInteractable("ClaimButton"));

        story.Click("ClaimButton");
        story.Driver.Frame();
        Assert.True(Advertisement.isShowing);
        Assert.False(story.Shown("Canvas/DoubleReward"));
        CloseAd();

        Assert.Equal("+ 600", story.Text("RewardCoin"));
        Assert.Equal(600, StoryGame.Coins);
        Assert.Equal(600, Prefs.GetInt("Coins"));
        Assert.False(AdManager.isRewardedAdAvailable);
    }

    [Fact]
    public void A_skipped_rewarded_advertisement_keeps_the_single_reward_and_the_offer_hidden()
    {
        Restart(readyDelay: 1, adsCount: 1);
        story.Open(1);
        story.Play(EightRight);
        story.Driver.Press(Key.Enter);
        story.Driver.Frame();
        Assert.True(Advertisement.isShowing);
        story.Driver.Advance(1);
        story.Driver.Press(Key.Escape);
        story.Driver.Frames(3);

        Assert.False(Advertisement.isShowing);
        Assert.False(story.Shown("PauseMenu"));
        Assert.Equal("+ 300", story.Text("RewardCoin"));
        Assert.Equal(300, StoryGame.Coins);
        Assert.False(AdManager.isRewardedAdAvailable);
        Assert.False(story.Shown("Canvas/DoubleReward"));

        // The flag follows the SDK again once the placement has loaded.
        story.Driver.Advance(1.1);
        Assert.True(AdManager.isRewardedAdAvailable);
    }

    [Fact]
    public void A_rewarded_outcome_after_the_story_screen_was_left_does_nothing()
    {
        Restart(readyDelay: 1, adsCount: 1);
        story.Open(1);
        story.Play(EightRight);
        story.Click("ClaimButton");
        story.Driver.Frame();

        // The screen changes under the advertisement, then it finishes.
        story.Game.Host.Screens.Register("Elsewhere", _ => { });
        story.Game.Host.Screens.Load("Elsewhere");
        story.Driver.Frame();
        CloseAd();

        Assert.Equal("Elsewhere", story.Driver.ActiveScreen);
        Assert.Equal(300, StoryGame.Coins);
    }

    [Fact]
    public void A_finished_full_screen_advertisement_touches_no_rewarded_state()
    {
        story.Open(1);
        var manager = AdManager.instance!;
        var calls = new List<string>();
        manager.adSuccess = () => calls.Add("success");
        Assert.True(AdManager.isRewardedAdAvailable);
        Lose();
        CloseAd();
        Assert.Empty(calls);
        Assert.True(AdManager.isRewardedAdAvailable);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_sdk_is_initialised_once_per_run()
    {
        story.Open(1);
        var first = AdManager.instance;
        story.Click("PauseButton");
        story.Click("PauseRestartButton");
        story.Driver.Frames(2);
        var extra = new GameObject("AdManager");
        extra.AddComponent<AdManager>();
        story.Driver.Frame();

        Assert.Same(first, AdManager.instance);
        Assert.True(extra.IsDestroyed);
        Assert.Equal(1, Advertisement.InitializeCount);
        Assert.Equal(Kuvimo.Settings.GameSettings.Current.AdGameId, Advertisement.GameId);
    }

    [Fact]
    public void The_banner_waits_until_it_is_ready_and_hides_without_being_discarded()
    {
        story.Open(1, waitForCountdown: false);
        AdManager.ShowBanner();
        Assert.False(Advertisement.Banner.isShowing);
        story.Driver.Advance(1.2);
        Assert.True(Advertisement.Banner.isShowing);
        Assert.Equal(BannerPosition.BOTTOM_CENTER, Advertisement.Banner.Position);
        AdManager.HideBanner();
        Assert.False(Advertisement.Banner.isShowing);
        Assert.NotNull(story.Driver.FindAny("AdBanner"));
    }

    private sealed class Recorder : IAdsListener
    {
        public List<string> Log { get; } = [];

        public void OnAdsReady(string placementId) => Log.Add("ready " + placementId);

        public void OnAdsDidError(string message) => Log.Add("error " + message);

        public void OnAdsDidStart(string placementId) => Log.Add("start " + placementId);

        public void OnAdsDidFinish(string placementId, ShowResult result) => Log.Add("finish " + placementId + " " + result);
    }
}
