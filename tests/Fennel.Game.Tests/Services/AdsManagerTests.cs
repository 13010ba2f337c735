/*
 * Checks the rules that AdsManager puts between the game and the ad network: when an interstitial
 * may show, what the no-ads flag blocks, how a banner moves through its states, and which
 * callbacks run and how often. Start builds the facade over a simulated network with adjustable
 * settings; a test then asks for an ad, steps the harness, closes the page and reads the outcome.
 * Some tests call the wrapper's report methods directly, to imitate repeated or late reports.
 * Callbacks may pass through the wrapper's queue, which is emptied on the main loop, so steps are
 * needed before their results are read.
 */
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Services;

public class AdsManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each starts with its
    /// own bare world and no level.
    /// </summary>
    private readonly GameHarness _h = new(boot: false);

    public void Dispose() => _h.Dispose();

    /// <summary>The facade alone in a world, over an instant network, with or without its configuration.</summary>
    private AdsManager Start(bool config = true, Action<AdNetworkSettings>? network = null)
    {
        // The configuration and the network settings have to be in place before the facade is
        // first asked for and stepped, since it starts from them. Leaving out the configuration is
        // itself a tested case.
        if (config) Resources.Register(IronsourceSO.ResourcePath, new IronsourceSO { appKey_android = "test-key" });
        var settings = AdNetworkSettings.Instant();
        network?.Invoke(settings);
        AdNetwork.Current.Settings = settings;
        var ads = AdsManager.Instance;
        _h.Step(3);
        return ads;
    }

    /// <summary>Advances the game clock in third-of-a-second frames.</summary>
    private void Advance(float seconds)
    {
        // Coarse frames keep long waits cheap: 5 s takes 15 ticks. Rounding keeps a product such
        // as 14.9999 from losing a tick.
        for (int i = 0; i < (int)MathF.Round(seconds * 3f); i++) _h.World.Tick(1f / 3f);
    }

    [Fact]
    public void A_run_of_the_app_shows_at_most_three_interstitials_30s_apart_each_followed_up_once()
    {
        var ads = Start();
        var shownAt = new List<float>();
        var followUps = new List<int>();
        // Thirty attempts of 5 s cover at least 150 s, enough for more than three shows at 30 s
        // apart, so it is the limit of three that stops them.
        for (int attempt = 0; attempt < 30; attempt++)
        {
            Advance(5f);
            if (!ads.HasInters) continue;
            // A fresh local for each pass, so the follow-up records the number of its own show. A
            // follow-up run twice would appear as a repeated number.
            int show = shownAt.Count;
            shownAt.Add(Time.Now);
            ads.ShowInterstitial(() => followUps.Add(show));
            Assert.Equal(AdUnit.Interstitial, AdNetwork.Current.ShowingUnit);
            _h.CloseAd();
            // A repeated or late report of the same show does not run the follow-up again.
            ads.Wrapper!.OnInterstitialClosed();
            ads.Wrapper.OnInterstitialShowFailed("late");
            _h.Step(2);
        }
        Assert.Equal(3, shownAt.Count);
        Assert.True(shownAt[1] - shownAt[0] >= 30f && shownAt[2] - shownAt[1] >= 30f);
        Assert.Equal(new[] { 0, 1, 2 }, followUps);
        Assert.Equal(3f, ads.countInters);
        // The network still has an ad to offer, so the refusal comes from the facade's own limit.
        Assert.True(AdNetwork.Current.IsInterstitialReady(), "ready, yet refused for the rest of the run");
    }

    [Fact]
    public void Within_30s_of_the_last_show_no_interstitial_is_allowed_even_when_one_is_ready()
    {
        var ads = Start();
        Assert.True(ads.HasInters);
        ads.ShowInterstitial(null);
        _h.CloseAd();
        Advance(20f);
        Assert.True(AdNetwork.Current.IsInterstitialReady());
        Assert.False(ads.HasInters);
        // Together with the 20 s above this makes 31 s, just past the limit.
        Advance(11f);
        Assert.True(ads.HasInters);
    }

    [Fact]
    public void Without_a_ready_interstitial_the_follow_up_runs_at_once_and_the_request_still_counts()
    {
        var ads = Start(network: n => n.InterstitialFillRate = 0f);
        int followUps = 0;
        Assert.False(ads.HasInters);
        ads.ShowInterstitial(() => followUps++);
        // No step lies between the request and this check, so the follow-up ran inside the call
        // itself.
        Assert.Equal(1, followUps);
        Assert.Equal(1f, ads.countInters);
        // Nothing was shown, so the time of the last show is left alone, although the request was
        // counted.
        Assert.Equal(0f, ads.lastTimeInter);
    }

    [Fact]
    public void The_no_ads_flag_stops_interstitials_and_banners_but_not_rewarded_videos()
    {
        Preferences.SetInt(AdsManager.RemoveAdsKey, 0); // its presence is what counts
        var ads = Start();
        Assert.True(ads.IsRemovedAds);
        Assert.True(AdNetwork.Current.IsInterstitialReady());
        Assert.False(ads.HasInters);
        int followUps = 0;
        ads.ShowInterstitial(() => followUps++);
        Assert.Equal(1, followUps);
        Assert.Equal(1f, ads.countInters);
        Assert.Null(AdNetwork.Current.ShowingUnit);

        ads.ShowBanner();
        _h.Step(5);
        Assert.False(AdNetwork.Current.IsBannerVisible);

        bool paid = false;
        Assert.True(ads.HasRewardVideo);
        ads.ShowRewardVideo(() => paid = true);
        // The instant network finishes and closes the video without help, so a few frames are
        // enough for the payment to arrive.
        _h.Step(4);
        Assert.True(paid);
    }

    [Fact]
    public void Removing_the_ads_stores_the_flag_and_takes_the_banner_away()
    {
        var ads = Start();
        // No banner was asked for here: once loaded, it shows by itself within these frames.
        _h.Step(2);
        Assert.True(AdNetwork.Current.IsBannerVisible, "a loaded banner shows");
        ads.SetRemovedAds();
        Assert.Equal(1, Preferences.GetInt(AdsManager.RemoveAdsKey));
        Assert.False(AdNetwork.Current.IsBannerVisible);
        Assert.False(ads.Wrapper!.isBannerLoaded);
        ads.ShowBanner();
        _h.Step(3);
        Assert.False(AdNetwork.Current.IsBannerVisible);
    }

    [Fact]
    public void The_banner_goes_through_loaded_showing_hidden_and_destroyed()
    {
        // The checks follow straight after Start, with no further step, because a loaded banner
        // would soon show by itself and the loaded but hidden state would be missed.
        var ads = Start();
        var wrapper = ads.Wrapper!;
        Assert.True(wrapper.isBannerLoaded);
        Assert.False(wrapper.isBannerShowing);
        ads.ShowBanner();
        Assert.True(wrapper.isBannerShowing);
        Assert.True(AdNetwork.Current.IsBannerVisible);
        Assert.Equal(BannerPosition.Bottom, AdNetwork.Current.BannerPosition);
        ads.HideBanner();
        Assert.False(wrapper.isBannerShowing);
        Assert.False(AdNetwork.Current.IsBannerVisible);
        // Hiding keeps the banner loaded, so it is visible again at once, without a step.
        // Destroying it below also clears the loaded state.
        ads.ShowBanner();
        Assert.True(AdNetwork.Current.IsBannerVisible);
        ads.DestroyBanner();
        Assert.False(wrapper.isBannerShowing);
        Assert.False(wrapper.isBannerLoaded);
        Assert.False(AdNetwork.Current.IsBannerVisible);

        ads.ShowBanner(); // not loaded: asks for one, which shows when it arrives
        _h.Step(3);
        Assert.True(wrapper.isBannerLoaded);
        Assert.True(AdNetwork.Current.IsBannerVisible);
    }

    [Fact]
    public void A_rewarded_video_pays_once_when_watched_and_only_closes_when_cut_short()
    {
        // The video earns its reward after 2 s but leaves its page open, so that earning and
        // closing can be tested apart.
        var ads = Start(network: n => { n.RewardedLength = 2f; n.CloseWhenFinished = false; });
        var calls = new List<string>();
        var threads = new List<int>();
        ads.ShowRewardVideo(() => { calls.Add("success"); threads.Add(Environment.CurrentManagedThreadId); },
            () => { calls.Add("closed"); threads.Add(Environment.CurrentManagedThreadId); });
        _h.StepSeconds(2.1f);
        Assert.Empty(calls); // earned, but the page is still up: nothing is paid behind it
        _h.CloseAd();
        Assert.Equal(new[] { "success", "closed" }, calls);
        // Both actions have to run on the thread that steps the game, which is the test's own.
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));

        // A duplicate or late report of the same show runs nothing again.
        var wrapper = ads.Wrapper!;
        // Reports carry the number of the show they belong to. Even with the right number, a show
        // that has already been settled runs nothing more.
        int shown = wrapper.CurrentRewardedShow;
        wrapper.OnRewardedVideoRewarded("again", shown);
        wrapper.OnRewardedVideoClosed(shown);
        wrapper.OnRewardedVideoShowFailed("late", shown);
        _h.Step(3);
        Assert.Equal(new[] { "success", "closed" }, calls);

        calls.Clear();
        _h.Step(3);
        ads.ShowRewardVideo(() => calls.Add("success"), () => calls.Add("closed"));
        _h.StepSeconds(1f);
        _h.CloseAd();
        // The video was closed after 1 s of its 2 s. Waiting past the full length shows that no
        // reward turns up afterwards.
        _h.StepSeconds(2f);
        Assert.Equal(new[] { "closed" }, calls);
    }

    [Fact]
    public void A_report_for_a_show_no_longer_current_is_ignored()
    {
        var ads = Start(network: n => { n.RewardedLength = 2f; n.CloseWhenFinished = false; });
        var wrapper = ads.Wrapper!;
        var calls = new List<string>();
        ads.ShowRewardVideo(() => calls.Add("first paid"), () => calls.Add("first closed"));
        int first = wrapper.CurrentRewardedShow;
        _h.StepSeconds(0.5f);
        _h.CloseAd(); // cut short: nothing earned
        _h.StepSeconds(2f);
        Assert.Equal(new[] { "first closed" }, calls);

        ads.ShowRewardVideo(() => calls.Add("second paid"), () => calls.Add("second closed"));
        // A new number for each show is what lets a late report be told apart from one about the
        // current show.
        Assert.NotEqual(first, wrapper.CurrentRewardedShow);
        wrapper.OnRewardedVideoRewarded("late", first); // the first show's reward, reported late
        wrapper.OnRewardedVideoClosed(first);
        _h.StepSeconds(0.5f);
        Assert.Equal(new[] { "first closed" }, calls); // the second page is still up
        _h.CloseAd(); // the second is cut short too
        _h.StepSeconds(0.5f);
        // Neither "paid" entry appears: the first show's late reward was not credited to the
        // second.
        Assert.Equal(new[] { "first closed", "second closed" }, calls);
    }

    [Fact]
    public void Without_a_video_only_the_close_action_runs_at_once()
    {
        var ads = Start(network: n => n.RewardedFillRate = 0f);
        var calls = new List<string>();
        Assert.False(ads.HasRewardVideo);
        ads.ShowRewardVideo(() => calls.Add("success"), () => calls.Add("closed"));
        // Checked without a step, so the close action ran inside the call.
        Assert.Equal(new[] { "closed" }, calls);
    }

    [Fact]
    public void A_missing_configuration_is_reported_and_leaves_every_ad_unavailable()
    {
        var ads = Start(config: false);
        Assert.True(_h.World.Log.Contains("[Ads] IronsourceConfig file not found at Resources/IronsourceConfig", LogLevel.Error));
        Assert.False(ads.Wrapper!.IsStarted);
        Assert.False(ads.HasRewardVideo);
        Assert.False(ads.HasInters);
        var calls = new List<string>();
        ads.ShowRewardVideo(() => calls.Add("success"), () => calls.Add("closed"));
        ads.ShowInterstitial(() => calls.Add("follow-up"));
        ads.ShowBanner();
        _h.Step(5);
        // Each request still gets its answer, so a caller waiting for the callback is not left
        // hanging when ads are unavailable.
        Assert.Equal(new[] { "closed", "follow-up" }, calls);
        Assert.False(AdNetwork.Current.IsInitialized);
    }

    [Fact]
    public void The_queue_runs_on_the_main_loop_once_per_frame_including_what_its_actions_queue()
    {
        var ads = Start();
        var wrapper = ads.Wrapper!;
        var ran = new List<string>();
        // The queue object is its own lock, and code that adds to it has to hold that lock.
        lock (wrapper.safeCallback)
        {
            wrapper.safeCallback.Enqueue(() =>
            {
                ran.Add("first");
                // The lock can be taken again by a thread that already holds it, so an action may
                // queue another while the queue is being emptied.
                lock (wrapper.safeCallback) wrapper.safeCallback.Enqueue(() => ran.Add("queued while emptying"));
            });
        }
        Assert.Empty(ran);
        _h.Step();
        // One step ran both, so the queue is emptied until nothing is left, and not just down to
        // what it held at the start.
        Assert.Equal(new[] { "first", "queued while emptying" }, ran);
    }

    [Fact]
    public void Pauses_reach_the_network_and_a_second_facade_removes_itself()
    {
        var ads = Start();
        _h.Pause(true);
        Assert.True(AdNetwork.Current.IsPaused);
        _h.Pause(false);
        Assert.False(AdNetwork.Current.IsPaused);

        var second = new SceneObject("Second").AddComponent<AdsManager>();
        // The second facade is gone as soon as it is added, before a frame has run, and Instance
        // still gives the first.
        Assert.False(second.IsAlive());
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void The_banner_asked_for_at_start_up_is_shown_once_it_loads()
    {
        // The booted game brings its own harness, so the bare one is closed first. The class's
        // Dispose closes it again after the test, so the harness has to accept a second Dispose.
        _h.Dispose();
        using var h = UiTestKit.Boot(ads: a => a.LoadDelay = 0.5f);
        var wrapper = AdsManager.Instance.Wrapper!;
        Assert.False(wrapper.isBannerLoaded); // asked for while still loading
        // Past the 0.5 s load delay, so the banner requested during boot has had time to arrive.
        h.StepSeconds(0.7f);
        Assert.True(wrapper.isBannerLoaded);
        Assert.True(wrapper.isBannerShowing, "the start-up request was kept");
        Assert.True(AdNetwork.Current.IsBannerVisible);
    }
}
