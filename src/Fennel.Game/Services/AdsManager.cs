using Fennel.Game.Services.Advertising;

namespace Fennel.Game.Services;

/// <summary>
/// The ads facade the game calls. It owns the policy: at most three interstitials per run of the app,
/// at least <see cref="interval"/> seconds of game clock apart, none at all (and no banner requests)
/// once the stored no-ads flag exists. Rewarded videos are not limited.
/// </summary>
public class AdsManager : Component
{
    /// <summary>Key of the no-ads flag in the preference store; its presence is what counts.</summary>
    public const string RemoveAdsKey = "NO_ADS";
    /// <summary>Interstitial requests allowed per run of the app.</summary>
    public const int MaxInterstitials = 3;

    private static readonly WorldLocal<AdsManager?> current = new();
    private static AdsManager? _instance { get => current.Value; set => current.Value = value; }

    /// <summary>Least game-clock seconds from one interstitial to the next.</summary>
    public float interval = 30f;
    /// <summary>Game-clock time before which no interstitial is allowed.</summary>
    public float lastTimeInter;
    /// <summary>Interstitial requests made in this run of the app.</summary>
    public float countInters;

    private bool _bannerPending;

    /// <summary>The live facade; one is made on a new object named "AdsManager" when none is alive.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            var created = new SceneObject("AdsManager").AddComponent<AdsManager>();
            // Made inside a recipe, the object wakes later; it is the facade all the same.
            if (!_instance.IsAlive()) _instance = created;
            return _instance!;
        }
    }

    /// <summary>The wrapper over the network, once the facade has started.</summary>
    public AdsIronsource? Wrapper => AdsIronsource.Instance;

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
        // A player who removed the ads must not see the banner the wrapper loads at start-up.
        if (IsRemovedAds && IronsourceSO.Instance is { } config) config.UseBanner = false;
        if (GetComponent<AdsIronsource>() == null) AddComponent<AdsIronsource>();
    }

    /// <summary>Makes the facade's object a child of parent (the bootstrap, which survives scene loads).</summary>
    public void Preload(SceneObject parent) => Transform.SetParent(parent.Transform, true);

    /// <summary>True when the no-ads flag is stored, whatever its value.</summary>
    public bool IsRemovedAds => Preferences.HasKey(RemoveAdsKey);

    /// <summary>Stores the no-ads flag and removes the banner.</summary>
    public void SetRemovedAds()
    {
        Preferences.SetInt(RemoveAdsKey, 1);
        DestroyBanner();
    }

    /// <summary>May an interstitial be shown now: under the count, past the wait, no flag, one ready.</summary>
    public bool HasInters
    {
        get
        {
            if (countInters >= MaxInterstitials) return false;
            if (!(Time.Now > lastTimeInter)) return false;
            if (IsRemovedAds) return false;
            return Wrapper?.HasInterstitial ?? false;
        }
    }

    /// <summary>Shows an interstitial when possible; callback runs after it in every case (at once when none is shown).</summary>
    public void ShowInterstitial(Action? callback)
    {
        countInters += 1;
        if (IsRemovedAds)
        {
            lastTimeInter = Time.Now + interval;
            callback?.Invoke();
            return;
        }
        var wrapper = Wrapper;
        if (wrapper != null && wrapper.HasInterstitial)
        {
            lastTimeInter = Time.Now + interval;
            wrapper.ShowInterstitial(callback);
            return;
        }
        callback?.Invoke();
    }

    /// <summary>Is a rewarded video available (the no-ads flag does not matter).</summary>
    public bool HasRewardVideo => Wrapper?.HasRewardVideo ?? false;

    /// <summary>Shows a rewarded video: onSuccess when it pays, onClosed when it closes or cannot be shown.</summary>
    public void ShowRewardVideo(Action? onSuccess, Action? onClosed = null)
    {
        var wrapper = Wrapper;
        if (wrapper != null) wrapper.ShowRewardVideo(onSuccess, onClosed);
        else onClosed?.Invoke();
    }

    /// <summary>Shows the banner (loading one first if needed), unless the no-ads flag is set.</summary>
    public void ShowBanner()
    {
        if (IsRemovedAds) return;
        var wrapper = Wrapper;
        if (wrapper != null && wrapper.IsStarted) wrapper.ShowBanner();
        else _bannerPending = true; // asked before the wrapper has started (the game's start-up request)
    }

    /// <summary>True once, when a banner was asked for before the wrapper started; the wrapper then shows it.</summary>
    internal bool TakePendingBanner()
    {
        bool pending = _bannerPending && !IsRemovedAds;
        _bannerPending = false;
        return pending;
    }

    /// <summary>Hides the banner, unless the no-ads flag is set.</summary>
    public void HideBanner()
    {
        if (IsRemovedAds) return;
        _bannerPending = false;
        Wrapper?.HideBanner();
    }

    /// <summary>Removes the banner whatever the flag says.</summary>
    public void DestroyBanner() => Wrapper?.DestroyBanner();
}
