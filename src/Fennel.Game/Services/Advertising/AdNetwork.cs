namespace Fennel.Game.Services.Advertising;

/// <summary>
/// Stand-in for a phone's ad-mediation service: it loads a banner, interstitials and rewarded videos
/// after a delay, fills each request with a chance, and shows the ads as overlays on a canvas above the
/// game. Call it from the main thread. Its reports (the events) are raised on a worker thread, one at a
/// time and in the order they happened, the way a real service calls back from its own threads.
/// There is one network per world.
/// </summary>
public sealed class AdNetwork : IFrameService
{
    /// <summary>Placement name reported when a rewarded video is shown without one.</summary>
    public const string DefaultPlacement = "DefaultRewardedVideo";

    private enum Stage { None, Loading, Ready }

    private sealed class Showing
    {
        public AdUnit Unit;
        public string Placement = DefaultPlacement;
        public float Elapsed;
        public bool Watched;
        public int Number;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, AdNetwork> PerWorld = new();

    private readonly object _reportGate = new();
    private readonly HashSet<AdUnit> _units = new();
    private Task _reportTail = Task.CompletedTask;
    private Random _random = new(1);
    private AdOverlay? _overlay;
    private Showing? _showing;
    private int _rewardedShows;
    private bool _slowReportsLogged;

    private Stage _banner, _interstitial, _rewarded;
    private float _bannerWait, _interstitialWait, _rewardedWait;
    // The app hid the banner: a banner that arrives later stays hidden until it is displayed again.
    private bool _bannerHidden;
    private bool _rewardedReported;

    private AdNetwork(World world) { World = world; }

    /// <summary>The network of the current world, made on first use.</summary>
    public static AdNetwork Current
    {
        get
        {
            var world = World.Current;
            return PerWorld.GetValue(world, w => new AdNetwork(w));
        }
    }

    /// <summary>The world whose frames drive this network and whose screen shows its ads.</summary>
    public World World { get; }

    /// <summary>Delays, fill rates and lengths; change them before <see cref="Init"/> (fill rates and lengths may change at any time).</summary>
    public AdNetworkSettings Settings { get; set; } = new();

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The app key the network was started with.</summary>
    public string AppKey { get; private set; } = "";

    /// <summary>True while the app is in the background; ads do not progress meanwhile.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>How many times the app reported a pause or a resume.</summary>
    public int PauseReports { get; private set; }

    /// <summary>Where the banner goes.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Bottom;

    /// <summary>True while a banner is on screen.</summary>
    public bool IsBannerVisible => _overlay.IsAlive() && _overlay!.BannerVisible;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdUnit? ShowingUnit => _showing?.Unit;

    /// <summary>
    /// The one test of "a full-screen ad is showing" (an interstitial or a rewarded video): the pause,
    /// the keys, the pause menu and the keyboard focus all ask this.
    /// </summary>
    public bool FullScreenShowing => _showing != null;

    /// <summary>True when the full-screen ad on screen may be closed now.</summary>
    public bool CanClose => _showing != null && (_showing.Unit == AdUnit.RewardedVideo || _showing.Elapsed >= Settings.InterstitialCloseDelay);

    /// <summary>The canvas the ads are drawn on (made by <see cref="Init"/>).</summary>
    public AdOverlay? Overlay => _overlay.IsAlive() ? _overlay : null;

    // ------------------------------------------------------------------ reports (raised on the report thread)

    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? BannerClicked;

    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    /// <summary>The video was watched to its end; the argument is the placement.</summary>
    /// <summary>A rewarded show earned its reward: the placement and the show's number (from <see cref="ShowRewardedVideo"/>).</summary>
    public event Action<string, int>? RewardedVideoRewarded;
    /// <summary>A rewarded show's page closed: the show's number.</summary>
    public event Action<int>? RewardedVideoClosed;
    /// <summary>A rewarded show could not be shown: why, and the show's number.</summary>
    public event Action<string, int>? RewardedVideoShowFailed;

    // ------------------------------------------------------------------ start-up

    /// <summary>Starts the network with an app key and the ad units the app uses; rewarded videos start loading at once.</summary>
    public void Init(string appKey, params AdUnit[] units)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        if (IsInitialized) return;
        IsInitialized = true;
        AppKey = appKey;
        foreach (var u in units) _units.Add(u);
        _random = new Random(Settings.Seed);
        _overlay = AdOverlay.Create(this);
        World.AddFrameService(this);
        if (_units.Contains(AdUnit.RewardedVideo)) StartLoad(ref _rewarded, ref _rewardedWait);
    }

    /// <summary>Writes a short diagnostic of the set-up to the log (never the key itself).</summary>
    public void ValidateIntegration()
    {
        string key = string.IsNullOrWhiteSpace(AppKey) ? "missing" : "set";
        World.Log.Write(LogLevel.Info, $"[AdNetwork] integration check: initialised {IsInitialized}, app key {key}, units {string.Join(", ", _units)}");
        if (IsInitialized && key == "missing") World.Log.Write(LogLevel.Warning, "[AdNetwork] no app key: requests will still be served by this stand-in");
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        PauseReports++;
    }

    // ------------------------------------------------------------------ banner

    /// <summary>Requests a banner of the standard size along the given edge; it shows when it arrives unless the app hid it.</summary>
    public void LoadBanner(BannerPosition position)
    {
        if (!Serves(AdUnit.Banner)) return;
        BannerPosition = position;
        _overlay?.PlaceBanner(position);
        if (_banner == Stage.Loading) return;
        StartLoad(ref _banner, ref _bannerWait);
    }

    /// <summary>Shows the loaded banner.</summary>
    public void DisplayBanner()
    {
        if (!Serves(AdUnit.Banner)) return;
        _bannerHidden = false;
        if (_banner == Stage.Ready) _overlay?.SetBannerVisible(true);
    }

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideBanner()
    {
        if (!Serves(AdUnit.Banner)) return;
        _bannerHidden = true;
        _overlay?.SetBannerVisible(false);
    }

    /// <summary>Removes the banner and forgets any banner on its way.</summary>
    public void DestroyBanner()
    {
        if (!Serves(AdUnit.Banner)) return;
        _banner = Stage.None;
        _bannerHidden = false;
        _overlay?.SetBannerVisible(false);
    }

    // ------------------------------------------------------------------ interstitial

    /// <summary>Requests an interstitial; a request while one is loading or ready is ignored.</summary>
    public void LoadInterstitial()
    {
        if (!Serves(AdUnit.Interstitial) || _interstitial != Stage.None) return;
        StartLoad(ref _interstitial, ref _interstitialWait);
    }

    /// <summary>True when an interstitial has arrived and no full-screen ad is on screen.</summary>
    public bool IsInterstitialReady() => Serves(AdUnit.Interstitial) && _interstitial == Stage.Ready && _showing == null;

    /// <summary>Shows the interstitial that arrived; without one the show fails (reported).</summary>
    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            if (IsInitialized) Report(() => InterstitialShowFailed?.Invoke("No interstitial is ready"));
            return;
        }
        _interstitial = Stage.None;
        if (ShowFails())
        {
            Report(() => InterstitialShowFailed?.Invoke("The interstitial could not be shown"));
            return;
        }
        _showing = new Showing { Unit = AdUnit.Interstitial };
        _overlay?.ShowFullScreen(AdUnit.Interstitial);
        Report(() => InterstitialOpened?.Invoke());
        Report(() => InterstitialShowSucceeded?.Invoke());
    }

    // ------------------------------------------------------------------ rewarded video

    /// <summary>True when a rewarded video has arrived and no full-screen ad is on screen.</summary>
    public bool IsRewardedVideoAvailable() => Serves(AdUnit.RewardedVideo) && _rewarded == Stage.Ready && _showing == null;

    /// <summary>
    /// Plays the rewarded video that arrived; without one the show fails (reported). Returns the show's
    /// number, which every report about this show carries, so a late report is not taken for a later show's.
    /// </summary>
    public int ShowRewardedVideo(string placement = DefaultPlacement)
    {
        int show = Interlocked.Increment(ref _rewardedShows);
        if (!IsRewardedVideoAvailable())
        {
            if (IsInitialized) Report(() => RewardedVideoShowFailed?.Invoke("No rewarded video is available", show));
            return show;
        }
        _rewarded = Stage.None;
        SetRewardedAvailability(false);
        if (ShowFails())
        {
            Report(() => RewardedVideoShowFailed?.Invoke("The rewarded video could not be shown", show));
            StartLoad(ref _rewarded, ref _rewardedWait);
            return show;
        }
        _showing = new Showing { Unit = AdUnit.RewardedVideo, Placement = placement, Number = show };
        _overlay?.ShowFullScreen(AdUnit.RewardedVideo);
        Report(() => RewardedVideoOpened?.Invoke());
        Report(() => RewardedVideoStarted?.Invoke());
        return show;
    }

    /// <summary>
    /// The player closes the full-screen ad (the overlay's close button). An interstitial closes only after
    /// its countdown; a rewarded video closed before its end pays nothing.
    /// </summary>
    public void CloseAd()
    {
        var s = _showing;
        if (s == null || !CanClose) return;
        _showing = null;
        _overlay?.HideFullScreen();
        if (s.Unit == AdUnit.Interstitial)
        {
            Report(() => InterstitialClosed?.Invoke());
        }
        else
        {
            int show = s.Number;
            Report(() => RewardedVideoClosed?.Invoke(show));
            StartLoad(ref _rewarded, ref _rewardedWait);
        }
    }

    /// <summary>The player tapped the banner or the interstitial on screen.</summary>
    internal void AdClicked(AdUnit unit)
    {
        if (unit == AdUnit.Banner && IsBannerVisible) Report(() => BannerClicked?.Invoke());
        else if (unit == AdUnit.Interstitial && _showing?.Unit == AdUnit.Interstitial) Report(() => InterstitialClicked?.Invoke());
    }

    /// <summary>Seconds the full-screen ad on screen has played.</summary>
    public float ShowingElapsed => _showing?.Elapsed ?? 0f;

    /// <summary>True once the rewarded video on screen has been watched to its end.</summary>
    public bool ShowingWatched => _showing?.Watched ?? false;

    // ------------------------------------------------------------------ frames

    /// <summary>The world's per-frame step: fits the overlay, advances loads and the ad on screen, then settles the reports.</summary>
    void IFrameService.Step(float unscaledSeconds)
    {
        if (_overlay.IsAlive()) _overlay!.FitToScreen();
        Tick(unscaledSeconds);
        EndFrame();
    }

    /// <summary>Advances loads and the ad on screen by real seconds.</summary>
    private void Tick(float seconds)
    {
        if (!IsInitialized || IsPaused) return;
        if (Advance(ref _banner, ref _bannerWait, seconds)) FinishBannerLoad();
        if (Advance(ref _interstitial, ref _interstitialWait, seconds)) FinishInterstitialLoad();
        if (Advance(ref _rewarded, ref _rewardedWait, seconds)) FinishRewardedLoad();

        var s = _showing;
        if (s == null) return;
        s.Elapsed += seconds;
        if (s.Unit == AdUnit.RewardedVideo && !s.Watched && s.Elapsed >= Settings.RewardedLength)
        {
            s.Watched = true;
            string placement = s.Placement;
            int show = s.Number;
            Report(() => RewardedVideoEnded?.Invoke());
            Report(() => RewardedVideoRewarded?.Invoke(placement, show));
            if (Settings.CloseWhenFinished) CloseAd();
        }
        _overlay?.Refresh(s.Unit, s.Elapsed, Settings);
    }

    /// <summary>Waits for the reports raised so far, when the settings ask for it.</summary>
    private void EndFrame()
    {
        if (!Settings.SettleReportsEachFrame) return;
        if (WaitForReports(Settings.ReportWait) || _slowReportsLogged) return;
        _slowReportsLogged = true;
        World.Log.Write(LogLevel.Warning, "[AdNetwork] reports are taking longer than a frame to deliver");
    }

    /// <summary>Blocks until every report raised so far has reached its listeners, or the timeout passes; true when all arrived.</summary>
    public bool WaitForReports(TimeSpan timeout)
    {
        Task tail;
        lock (_reportGate) tail = _reportTail;
        try { return tail.Wait(timeout); }
        catch (AggregateException) { return true; } // listener failures are logged where they happen
    }

    // ------------------------------------------------------------------ internals

    private bool Serves(AdUnit unit) => IsInitialized && _units.Contains(unit);

    private void StartLoad(ref Stage stage, ref float wait)
    {
        stage = Stage.Loading;
        wait = Settings.LoadDelay;
    }

    /// <summary>Counts a load down; true on the frame it is answered.</summary>
    private static bool Advance(ref Stage stage, ref float wait, float seconds)
    {
        if (stage != Stage.Loading) return false;
        wait -= seconds;
        return wait <= 0f;
    }

    private bool Filled(float rate) => _random.NextDouble() < rate;

    // Drawn only when failures are asked for, so the fill draws of a network without them stay as they were.
    private bool ShowFails() => Settings.ShowFailureRate > 0f && _random.NextDouble() < Settings.ShowFailureRate;

    private void FinishBannerLoad()
    {
        if (!Filled(Settings.BannerFillRate))
        {
            _banner = Stage.None;
            Report(() => BannerLoadFailed?.Invoke("No banner to fill the request"));
            return;
        }
        _banner = Stage.Ready;
        if (!_bannerHidden) _overlay?.SetBannerVisible(true);
        Report(() => BannerLoaded?.Invoke());
    }

    private void FinishInterstitialLoad()
    {
        if (!Filled(Settings.InterstitialFillRate))
        {
            _interstitial = Stage.None;
            Report(() => InterstitialLoadFailed?.Invoke("No interstitial to fill the request"));
            return;
        }
        _interstitial = Stage.Ready;
        Report(() => InterstitialReady?.Invoke());
    }

    private void FinishRewardedLoad()
    {
        if (!Filled(Settings.RewardedFillRate))
        {
            // Keep asking, as mediation services do for rewarded videos.
            _rewarded = Stage.Loading;
            _rewardedWait = MathF.Max(Settings.RetryDelay, Settings.LoadDelay);
            if (_rewardedWait <= 0f) _rewardedWait = float.Epsilon; // answer again next frame, not in a loop now
            SetRewardedAvailability(false);
            return;
        }
        _rewarded = Stage.Ready;
        SetRewardedAvailability(true);
    }

    private void SetRewardedAvailability(bool available)
    {
        if (_rewardedReported == available) return;
        _rewardedReported = available;
        Report(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    /// <summary>Chains a report onto the report thread, after every earlier one.</summary>
    private void Report(Action raise)
    {
        var log = World.Log;
        lock (_reportGate)
        {
            _reportTail = _reportTail.ContinueWith(_ =>
            {
                try { raise(); }
                catch (Exception e) { log.Write(LogLevel.Error, $"[AdNetwork] a report listener failed: {e}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
