using Fennel.Game;
using Fennel.Game.Services;

namespace Qor.Ads;

/// <summary>
/// The wrapper over the ad network: starts it with the configured app key, loads and shows the three
/// kinds of ad, keeps the actions of the ad being shown, and turns the network's reports, which arrive
/// on its own threads, into actions run on the main loop. A report handler only stores a value or
/// queues an action; the queue is emptied once per frame.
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


    /// <summary>The live wrapper, or null.</summary>
    public static AdsIronsource? Instance => _instance.IsAlive() ? _instance : null;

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
        app_key = _config.AppKey_Android;
        network.Init(app_key, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        _network = network;
        network.ValidateIntegration();
        if (_config.UseBanner) LoadBanner();
        RequestInterstitial();
        RegisterRewardedHandlers();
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
            onRewardSuccess = onSuccess;
            onRewardClose = onClosed;
            _network.ShowRewardedVideo();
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
            LoadBanner();
        }
    }

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner) return;
        _network.HideBanner();
        isBannerShowing = false;
    }

    /// <summary>Removes the banner; the next show asks for a new one.</summary>
    public void DestroyBanner()
    {
        if (_network == null || _config == null || !_config.UseBanner) return;
        _network.DestroyBanner();
        isBannerShowing = false;
        isBannerLoaded = false;
    }

    // ------------------------------------------------------------------ reports (network threads)

    private void OnBannerLoaded() => isBannerLoaded = true;

    private void OnInterstitialClosed()
    {
        SafeCallback(Volatile.Read(ref onInterSuccess));
        SafeCallback(RequestInterstitial);
    }

    private void OnInterstitialShowFailed(string error)
    {
        SafeCallback(Volatile.Read(ref onInterSuccess));
        SafeCallback(RequestInterstitial);
    }

    private void OnRewardedAvailabilityChanged(bool available) => rewardedVideoAvailability = available;

    private void OnRewardedVideoRewarded(string placement) => SafeCallback(Volatile.Read(ref onRewardSuccess));

    private void OnRewardedVideoClosed() => SafeCallback(Volatile.Read(ref onRewardClose));

    private void OnRewardedVideoShowFailed(string error) => SafeCallback(Volatile.Read(ref onRewardClose));

    /// <summary>Queues an action for the next main-loop step; none is ignored.</summary>
    private void SafeCallback(Action? callback)
    {
        if (callback == null) return;
        lock (safeCallback) safeCallback.Enqueue(callback);
    }
}
