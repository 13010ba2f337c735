namespace Fennel.Game.Services.Advertising;

/// <summary>
/// The wrapper over the ad network: starts it with the configured app key, loads and shows the three
/// kinds of ad, keeps the actions of the ad being shown, and turns the network's reports, which arrive
/// on its own threads, into actions run on the main loop. A report handler only stores a value or
/// queues an action; the queue is emptied once per frame. Every stored action runs at most once per
/// show, and a rewarded video pays when its page closes.
/// </summary>
public sealed class AdsIronsource : Component
{
    private static readonly WorldLocal<AdsIronsource?> current = new();
    private static AdsIronsource? _instance { get => current.Value; set => current.Value = value; }

    /// <summary>App key copied from the configuration when the network was started.</summary>
    public string app_key = "";
    /// <summary>Actions waiting to run on the main loop; every access holds its lock.</summary>
    public readonly Queue<Action> safeCallback = new();
    public Action? onInterSuccess;
    public Action? onRewardSuccess;
    public Action? onRewardClose;
    public bool isBannerShowing;
    public volatile bool isBannerLoaded;
    public volatile bool rewardedVideoAvailability;

    private AdNetwork? _network;
    private IronsourceSO? _config;
    private bool _interstitialHandlers;
    private bool _bannerHandlers;
    private bool _rewardedHandlers;
    // The rewarded video on screen: its number, and earned and closed as the network reported them. Its
    // actions are taken out of their fields as they are queued, so a duplicate report finds nothing to
    // run, and a report for any other show than the current one is ignored.
    private readonly object _showGate = new();
    private int _currentShow;
    private bool _rewardEarned;
    private bool _rewardClosed;
    // A banner was asked for before one had loaded: it is displayed when the load is reported.
    private volatile bool _bannerWanted;


    /// <summary>The live wrapper, or null.</summary>
    public static AdsIronsource? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The number of the rewarded show asked for last (0 before any).</summary>
    internal int CurrentRewardedShow { get { lock (_showGate) return _currentShow; } }

    /// <summary>True once the network was started (the configuration was found).</summary>
    public bool IsStarted => _network != null;

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        _config = IronsourceSO.Instance;
        if (_config == null) return; // the error is logged; nothing is ever served
        var network = AdNetwork.Current;
        ServiceSettings.ApplyAdNetwork(network.Settings);
        app_key = _config.AppKey_Android;
        network.Init(app_key, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        _network = network;
        network.ValidateIntegration();
        if (_config.UseBanner) LoadBanner();
        RequestInterstitial();
        RegisterRewardedHandlers();
        if (GetComponent<AdsManager>() is { } facade && facade.TakePendingBanner()) ShowBanner();
    }

    protected override void Update()
    {
        while (true)
        {
            Action action;
            lock (safeCallback)
            {
                if (safeCallback.Count == 0) return;
                action = safeCallback.Dequeue();
            }
            action();
        }
    }

    protected override void OnApplicationPause(bool paused) => _network?.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        if (_network == null) return;
        if (_interstitialHandlers)
        {
            _network.InterstitialClosed -= OnInterstitialClosed;
            _network.InterstitialShowFailed -= OnInterstitialShowFailed;
        }
        if (_bannerHandlers) _network.BannerLoaded -= OnBannerLoaded;
        if (_rewardedHandlers)
        {
            _network.RewardedVideoAvailabilityChanged -= OnRewardedAvailabilityChanged;
            _network.RewardedVideoRewarded -= OnRewardedVideoRewarded;
            _network.RewardedVideoClosed -= OnRewardedVideoClosed;
            _network.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        }
    }

    // ------------------------------------------------------------------ interstitial

    /// <summary>True when an interstitial is ready; otherwise a new one is asked for and the answer is no.</summary>
    public bool HasInterstitial
    {
        get
        {
            if (_network == null) return false;
            if (_network.IsInterstitialReady()) return true;
            RequestInterstitial();
            return false;
        }
    }

    /// <summary>Shows an interstitial; callback runs after it closes or fails to show, or at once when none is ready.</summary>
    public void ShowInterstitial(Action? callback)
    {
        if (HasInterstitial)
        {
            onInterSuccess = callback;
            _network!.ShowInterstitial();
        }
        else
        {
            callback?.Invoke();
        }
    }

    private void RequestInterstitial()
    {
        if (_network == null) return;
        if (!_interstitialHandlers)
        {
            _interstitialHandlers = true;
            _network.InterstitialClosed += OnInterstitialClosed;
            _network.InterstitialShowFailed += OnInterstitialShowFailed;
        }
        _network.LoadInterstitial();
    }

    // ------------------------------------------------------------------ rewarded video

    /// <summary>True when the network last reported a video available, or says so now.</summary>
    public bool HasRewardVideo => rewardedVideoAvailability || (_network?.IsRewardedVideoAvailable() ?? false);

    /// <summary>Shows a rewarded video with its success and close actions; without a video the close action runs at once.</summary>
    public void ShowRewardVideo(Action? onSuccess, Action? onClosed)
    {
        if (_network != null && HasRewardVideo)
        {
            // Held across the request, so a report of this show waits until its number is known.
            lock (_showGate)
            {
                onRewardSuccess = onSuccess;
                onRewardClose = onClosed;
                _rewardEarned = false;
                _rewardClosed = false;
                _currentShow = _network.ShowRewardedVideo();
            }
        }
        else
        {
            onClosed?.Invoke();
        }
    }

    private void RegisterRewardedHandlers()
    {
        if (_rewardedHandlers || _network == null) return;
        _rewardedHandlers = true;
        _network.RewardedVideoAvailabilityChanged += OnRewardedAvailabilityChanged;
        _network.RewardedVideoRewarded += OnRewardedVideoRewarded;
        _network.RewardedVideoClosed += OnRewardedVideoClosed;
        _network.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
    }

    // ------------------------------------------------------------------ banner

    /// <summary>Asks the network for a banner along the configured edge.</summary>
    public void LoadBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner) return;
        if (!_bannerHandlers)
        {
            _bannerHandlers = true;
            _network.BannerLoaded += OnBannerLoaded;
        }
        _network.LoadBanner(_config.ShowBannerOnBottom ? BannerPosition.Bottom : BannerPosition.Top);
    }

    /// <summary>Displays the banner if one is loaded, else asks for one.</summary>
    public void ShowBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner || isBannerShowing) return;
        if (isBannerLoaded)
        {
            isBannerShowing = true;
            _network.DisplayBanner();
        }
        else
        {
            // Remembered, so a request made before the banner arrives (the one at start-up) is kept.
            _bannerWanted = true;
            LoadBanner();
        }
    }

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner) return;
        _network.HideBanner();
        isBannerShowing = false;
        _bannerWanted = false;
    }

    /// <summary>Removes the banner; the next show asks for a new one.</summary>
    public void DestroyBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner) return;
        _network.DestroyBanner();
        isBannerShowing = false;
        isBannerLoaded = false;
        _bannerWanted = false;
    }

    // ------------------------------------------------------------------ reports (network threads)

    private void OnBannerLoaded()
    {
        isBannerLoaded = true;
        if (_bannerWanted) SafeCallback(DisplayWantedBanner);
    }

    private void DisplayWantedBanner()
    {
        if (!_bannerWanted || isBannerShowing || !isBannerLoaded) return;
        _bannerWanted = false;
        ShowBanner();
    }

    // Each follow-up runs at most once per show: it is taken out of its field as it is queued.
    internal void OnInterstitialClosed()
    {
        SafeCallback(Interlocked.Exchange(ref onInterSuccess, null));
        SafeCallback(RequestInterstitial);
    }

    internal void OnInterstitialShowFailed(string error)
    {
        SafeCallback(Interlocked.Exchange(ref onInterSuccess, null));
        SafeCallback(RequestInterstitial);
    }

    private void OnRewardedAvailabilityChanged(bool available) => rewardedVideoAvailability = available;

    // The reward is paid when the page closes, not while it is still up: the player sees the coins
    // fly on the panel that asked. A reward reported after the close is paid then.
    internal void OnRewardedVideoRewarded(string placement, int show)
    {
        Action? pay = null;
        lock (_showGate)
        {
            if (show != _currentShow || _rewardEarned) return;
            _rewardEarned = true;
            if (_rewardClosed) pay = Interlocked.Exchange(ref onRewardSuccess, null);
        }
        SafeCallback(pay);
    }

    internal void OnRewardedVideoClosed(int show)
    {
        Action? pay = null, close;
        lock (_showGate)
        {
            if (show != _currentShow || _rewardClosed) return;
            _rewardClosed = true;
            if (_rewardEarned) pay = Interlocked.Exchange(ref onRewardSuccess, null);
            close = Interlocked.Exchange(ref onRewardClose, null);
        }
        SafeCallback(pay);
        SafeCallback(close);
    }

    internal void OnRewardedVideoShowFailed(string error, int show)
    {
        Action? close;
        lock (_showGate)
        {
            if (show != _currentShow || _rewardClosed) return;
            _rewardClosed = true;
            _rewardEarned = true; // nothing more is paid for this show
            onRewardSuccess = null;
            close = Interlocked.Exchange(ref onRewardClose, null);
        }
        SafeCallback(close);
    }

    /// <summary>Queues an action for the next main-loop step; none is ignored.</summary>
    private void SafeCallback(Action? callback)
    {
        if (callback == null) return;
        lock (safeCallback) safeCallback.Enqueue(callback);
    }
}
