using Fennel.Game.Flow;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The panel of a lost run: retry the level, or skip it after a rewarded video. Its card grows in when
/// shown and shrinks away when left, over a dimmer that covers the screen from the first frame and
/// fades in. Once the player has chosen, the card takes no more presses.
/// </summary>
public class LosePanel : Panel, IPressableControls
{
    /// <summary>Seconds of the scale in and out.</summary>
    public const float ScaleTime = 0.5f;

    public ButtonBase? retryButton;
    public ButtonBase? skipButton;
    /// <summary>The card that grows and shrinks (the panel itself when not set).</summary>
    public SceneObject? frameTrans;
    /// <summary>The full-screen dimmer under the card; it fades, it is never scaled.</summary>
    public Image? dimmer;

    private float _dimmerAlpha = -1f;

    private Transform Card => frameTrans != null ? frameTrans.Transform : Transform;

    protected override void Awake()
    {
        if (dimmer != null) _dimmerAlpha = dimmer.Alpha;
    }

    protected override void Start()
    {
        retryButton?.onClick.Add(OnRetryClick);
        skipButton?.onClick.Add(OnSkipLevel);
    }

    protected override void OnEnable() => Grow();

    protected override void Reopened() => Grow();

    /// <summary>The panel and its two buttons.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("runLost", this), ("retry", retryButton), ("skipRun", skipButton));

    /// <summary>Respawns the level at once, then shrinks away.</summary>
    public void OnRetryClick()
    {
        if (IsClosing) return;
        GameManager.Instance?.RestartLevel();
        Close();
    }

    /// <summary>After a rewarded video: the next level, with the reward grown as if this one had been paid.</summary>
    public void OnSkipLevel()
    {
        if (IsClosing) return;
        var ads = AdsManager.Instance;
        if (!ads.HasRewardVideo)
        {
            UIPanel.Instacne?.ShowNoAds();
            return;
        }
        ads.ShowRewardVideo(() =>
        {
            if (IsClosing || !SceneObject.ActiveInHierarchy) return;
            GameManager.Instance?.SkipLevel();
            Close();
        });
    }

    /// <summary>
    /// The card's scale with the in-out-back curve held at zero: the curve dips below zero at its ends,
    /// and a negative scale would draw the card mirrored for those frames.
    /// </summary>
    private Tween ScaleCard(float to)
    {
        var card = Card;
        return Tween.To(card.SceneObject, () => card.LocalScale.X, v => card.LocalScale = new Vector3(MathF.Max(0f, v)), to, ScaleTime)
            .SetEase(Ease.InOutBack).SetRealTime();
    }

    private void Grow()
    {
        ScaleCard(1f);
        if (dimmer == null || _dimmerAlpha < 0f) return;
        dimmer.Alpha = 0f;
        dimmer.FadeTo(_dimmerAlpha, ScaleTime).SetRealTime();
    }

    private void Close()
    {
        BeginClosing(ScaleCard(0f).OnComplete(() => Hide(null)));
        dimmer?.FadeTo(0f, ScaleTime).SetRealTime();
    }
}
