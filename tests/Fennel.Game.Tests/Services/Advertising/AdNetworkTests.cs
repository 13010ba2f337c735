/*
 * Drives the ad network of a harness world one fixed frame at a time and checks what it says about
 * itself and which events it raises. The constructor takes the network that belongs to the current
 * world, gives it instant settings and turns its events into short strings in a shared queue. A
 * test adjusts the settings, calls Start, moves time on with Step or Seconds, and then compares
 * the strings from Take. Take empties the queue, so a later comparison covers only what happened
 * since. Reports arrive off the test's thread, which is why the collections they share are
 * concurrent.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Fennel.Game.Tests.Services.Advertising;

public sealed class AdNetworkTests : IDisposable
{
    private readonly GameHarness _harness = new(boot: false);
    private World World => _harness.World;

    private const float Frame = 1f / 60f;
    private readonly AdNetwork _ads;
    private readonly ConcurrentQueue<string> _reports = new();
    /// <summary>
    /// Ids of the threads the handlers ran on, compared with _mainThread to show that reports are
    /// raised elsewhere.
    /// </summary>
    private readonly ConcurrentBag<int> _reportThreads = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public AdNetworkTests()
    {
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        // Current follows the current world, so the harness must exist by now; its field
        // initializer runs before this body.
        _ads = AdNetwork.Current;
        _ads.Settings = AdNetworkSettings.Instant();
        // With this off, a finished video stays on screen until it is closed, so the reward and
        // the close can be checked apart.
        _ads.Settings.CloseWhenFinished = false;
        _ads.BannerLoaded += () => Note("BannerLoaded");
        _ads.InterstitialReady += () => Note("InterstitialReady");
        _ads.InterstitialLoadFailed += _ => Note("InterstitialLoadFailed");
        _ads.InterstitialOpened += () => Note("InterstitialOpened");
        _ads.InterstitialClosed += () => Note("InterstitialClosed");
        _ads.InterstitialShowFailed += _ => Note("InterstitialShowFailed");
        _ads.RewardedVideoAvailabilityChanged += a => Note("Available:" + a);
        _ads.RewardedVideoEnded += () => Note("Ended");
        _ads.RewardedVideoRewarded += (p, _) => Note("Rewarded:" + p);
        _ads.RewardedVideoClosed += _ => Note("Closed");
        _ads.RewardedVideoShowFailed += (_, _) => Note("ShowFailed");
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Notes the thread before the report, so a report that Take can see already has its thread id
    /// in the bag.
    /// </summary>
    private void Note(string report)
    {
        _reportThreads.Add(Environment.CurrentManagedThreadId);
        _reports.Enqueue(report);
    }

    /// <summary>
    /// Drains the queue in arrival order. Some tests call it just to throw away the reports made by
    /// Start.
    /// </summary>
    private string[] Take()
    {
        var list = new List<string>();
        while (_reports.TryDequeue(out var r)) list.Add(r);
        return list.ToArray();
    }

    private void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Tick(Frame); }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float error: 0.5 s is 30 frames,
    /// but a quotient a hair above 30 would otherwise become 31.
    /// </summary>
    private void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>
    /// Presses the centre of the element, which must have a UIRect. Press and release each get a
    /// frame of their own, so the UI sees both states.
    /// </summary>
    private void Tap(SceneObject element)
    {
        var at = element.GetComponent<UIRect>()!.ScreenRect.Center;
        World.Pointer.Press(at);
        Step();
        World.Pointer.Release();
        Step();
    }

    /// <summary>
    /// Starts the network for the given units, or for all three when none are given. The one frame
    /// is enough for an instant answer, so a rewarded video is normally available on return.
    /// </summary>
    private void Start(params AdUnit[] units)
    {
        _ads.Init("test-key", units.Length == 0 ? new[] { AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner } : units);
        Step();
    }

    /// <summary>
    /// The queue is read straight after the ticks, so the reports must have been delivered by then
    /// although another thread raised them.
    /// </summary>
    [Fact]
    public void Reports_arrive_on_another_thread_in_the_order_they_happened()
    {
        Start();
        _ads.LoadInterstitial();
        Step(2);
        Assert.Equal(new[] { "Available:True", "InterstitialReady" }, Take());
        Assert.DoesNotContain(_mainThread, _reportThreads);
        Assert.True(_ads.IsRewardedVideoAvailable());
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void Nothing_is_served_before_the_network_is_started()
    {
        _ads.LoadInterstitial();
        _ads.LoadBanner(BannerPosition.Bottom);
        _ads.ShowRewardedVideo();
        Step(3);
        Assert.False(_ads.IsInterstitialReady());
        Assert.False(_ads.IsRewardedVideoAvailable());
        Assert.False(_ads.IsBannerVisible);
        // Even the show call stays silent: a failed show would have left "ShowFailed" here.
        Assert.Empty(Take());
    }

    [Fact]
    public void Answers_take_the_load_delay_of_real_time_and_wait_while_the_app_is_paused()
    {
        _ads.Settings.LoadDelay = 1f;
        // Stopping game time shows that the load delay does not depend on the time scale.
        Time.TimeScale = 0f;
        Start();
        Seconds(0.9f);
        Assert.False(_ads.IsRewardedVideoAvailable());
        _ads.OnApplicationPause(true);
        // These two seconds must not count. The wait stands at 0.9 s plus Start's frame, and only
        // the 0.2 s after the resume carries it past 1 s.
        Seconds(2f);
        Assert.False(_ads.IsRewardedVideoAvailable());
        _ads.OnApplicationPause(false);
        Seconds(0.2f);
        Assert.True(_ads.IsRewardedVideoAvailable());
        // Both calls are counted, the pause and the resume.
        Assert.Equal(2, _ads.PauseReports);
    }

    [Fact]
    public void An_unfilled_network_never_offers_a_video_and_reports_failed_interstitial_loads()
    {
        _ads.Settings.RewardedFillRate = 0f;
        _ads.Settings.InterstitialFillRate = 0f;
        Start();
        _ads.LoadInterstitial();
        Step(30);
        Assert.False(_ads.IsRewardedVideoAvailable());
        Assert.False(_ads.IsInterstitialReady());
        _ads.ShowRewardedVideo();
        _ads.ShowInterstitial();
        Step();
        // A rewarded video that finds no fill makes no report of its own, so the list starts with
        // the interstitial load; the two failed shows follow in call order.
        Assert.Equal(new[] { "InterstitialLoadFailed", "ShowFailed", "InterstitialShowFailed" }, Take());
        Assert.Null(_ads.ShowingUnit);
    }

    [Fact]
    public void A_video_watched_to_its_end_rewards_then_closes_when_the_player_closes_it()
    {
        _ads.Settings.RewardedLength = 1f;
        Start(AdUnit.RewardedVideo);
        Take();
        _ads.ShowRewardedVideo("bonus");
        Step();
        var overlay = _ads.Overlay!;
        Assert.True(overlay.Page.ActiveInHierarchy);
        Assert.False(_ads.IsRewardedVideoAvailable());

        Seconds(0.5f);
        // One frame plus 30 gives 31/60, about 0.52 of a one-second video.
        Assert.InRange(overlay.Progress.Value, 0.4f, 0.6f);
        Assert.Equal(new[] { "Available:False" }, Take());

        // Another 36 frames bring the total to 67, about 1.12 s, so the end has passed. No
        // "Closed" may appear yet.
        Seconds(0.6f);
        Assert.Equal(new[] { "Ended", "Rewarded:bonus" }, Take());
        Assert.Equal("Reward earned!", overlay.Status.Value);

        Tap(overlay.CloseButton);
        Assert.False(overlay.Page.ActiveInHierarchy);
        // Leaves a frame for the next video, whose availability is expected right after the close.
        Step();
        Assert.Equal(new[] { "Closed", "Available:True" }, Take());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        _ads.Settings.RewardedLength = 5f;
        Start(AdUnit.RewardedVideo);
        Take();
        _ads.ShowRewardedVideo();
        Seconds(1f);
        Tap(_ads.Overlay!.CloseButton);
        // Runs past the point where the video would have ended, so a late "Ended" or "Rewarded"
        // would show up in the list.
        Seconds(5f);
        Assert.Equal(new[] { "Available:False", "Closed", "Available:True" }, Take());
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        _ads.Settings.InterstitialCloseDelay = 2f;
        Start(AdUnit.Interstitial);
        _ads.LoadInterstitial();
        Step();
        _ads.ShowInterstitial();
        Step();
        var overlay = _ads.Overlay!;
        Assert.False(overlay.CloseButton.ActiveSelf);
        // Asking in code must not get round the countdown either: about 1.02 s into the 2 s delay
        // the ad is still showing.
        _ads.CloseAd();
        Seconds(1f);
        Assert.Equal(AdUnit.Interstitial, _ads.ShowingUnit);

        // Brings the total to 127 frames, about 2.12 s, just beyond the delay.
        Seconds(1.1f);
        Assert.True(overlay.CloseButton.ActiveSelf);
        Tap(overlay.CloseButton);
        Assert.Null(_ads.ShowingUnit);
        Assert.Equal(new[] { "InterstitialReady", "InterstitialOpened", "InterstitialClosed" }, Take());
        Assert.False(_ads.IsInterstitialReady()); // the next one must be asked for
    }

    [Fact]
    public void The_full_screen_ad_takes_every_press_away_from_the_game()
    {
        var game = UIBuild.Canvas("Game");
        var button = UIBuild.Image("Button", game.Transform, Color.Red);
        int clicks = 0;
        // Counts clicks on a button in the game's own canvas. The tap lands on its centre, where
        // the ad above it must swallow the press.
        button.SceneObject.AddComponent<AdOverlayButton>().Clicked = () => clicks++;
        Start(AdUnit.Interstitial);
        _ads.LoadInterstitial();
        Step();
        _ads.ShowInterstitial();
        Step();
        Tap(button.SceneObject);
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(BannerPosition.Bottom)]
    [InlineData(BannerPosition.Top)]
    public void The_banner_is_a_strip_along_its_edge_that_hides_and_goes_away(BannerPosition position)
    {
        Start(AdUnit.Banner);
        _ads.LoadBanner(position);
        Step(2);
        Assert.True(_ads.IsBannerVisible);
        var strip = _ads.Overlay!.Banner.ScreenRect;
        Assert.Equal(540f, strip.Width, 1);
        Assert.InRange(strip.Height, 40f, 80f);
        // Screen y grows downwards: a bottom banner ends at 960, the height set in the
        // constructor, and a top one starts at 0.
        Assert.Equal(position == BannerPosition.Bottom ? 960f : 0f, position == BannerPosition.Bottom ? strip.YMax : strip.Y, 1);

        // Hiding and displaying take effect at once, with no frame between the call and the check.
        _ads.HideBanner();
        Assert.False(_ads.IsBannerVisible);
        _ads.DisplayBanner();
        Assert.True(_ads.IsBannerVisible);
        _ads.DestroyBanner();
        // Displaying cannot bring back a destroyed banner. Nor does displaying a hidden one load
        // it again, hence the single report below.
        _ads.DisplayBanner();
        Assert.False(_ads.IsBannerVisible);
        Assert.Equal(new[] { "BannerLoaded" }, Take());
    }

    [Fact]
    public void A_hidden_banner_stays_hidden_when_a_new_one_arrives()
    {
        _ads.Settings.LoadDelay = 0.5f;
        Start(AdUnit.Banner);
        _ads.LoadBanner(BannerPosition.Bottom);
        // Hidden while the load is still under way. The network has to remember that until the
        // banner arrives, and DisplayBanner then shows it without another load.
        _ads.HideBanner();
        Seconds(1f);
        Assert.False(_ads.IsBannerVisible);
        _ads.DisplayBanner();
        Assert.True(_ads.IsBannerVisible);
    }

    [Fact]
    public void Each_world_has_its_own_network()
    {
        Start();
        // Constructing a world makes it the current one, so Current now yields a fresh network
        // that has not been started.
        var next = new World();
        Assert.NotSame(_ads, AdNetwork.Current);
        Assert.False(AdNetwork.Current.IsInitialized);
        // The argument is the harness's world, from the property that shares the type's name.
        // Making it current again brings back the same network, not a new one.
        World.SetCurrent(World);
        Assert.Same(_ads, AdNetwork.Current);
        _ = next;
    }
}
