namespace Fennel.Game.UI;

/// <summary>
/// The panel of a lost run: retry the level, or skip it after a rewarded video. It grows in when
/// shown and shrinks away when left.
/// </summary>
public class LosePanel : Panel
{
    /// <summary>Seconds of the scale in and out.</summary>
    public const float ScaleTime = 0.5f;

    public ButtonBase? retryButton;
    public ButtonBase? skipButton;

    private static UserData Record => LocalDataManager.Instance.userData;

    protected override void Start()
    {
        retryButton?.onClick.Add(OnRetryClick);
        skipButton?.onClick.Add(OnSkipLevel);
    }

    protected override void OnEnable()
    {
        Tween.Scale(Transform, 1f, ScaleTime).SetEase(Ease.InOutBack).SetRealTime();
    }

    /// <summary>Respawns the level at once, then shrinks away.</summary>
    public void OnRetryClick()
    {
        GameManager.Instance?.RestartLevel();
        Close();
    }

    /// <summary>After a rewarded video: the next level, with the reward grown as if this one had been paid.</summary>
    public void OnSkipLevel()
    {
        var ads = AdsManager.Instance;
        if (!ads.HasRewardVideo)
        {
            UIPanel.Instacne?.ShowNoAds();
            return;
        }
        ads.ShowRewardVideo(() =>
        {
            Record.currentLevel = Saturating.NextLevel(Record.currentLevel);
            Record.CoinComplete = Saturating.Grow(Record.CoinComplete, ResultPanel.RewardGrowth);
            GameManager.Instance?.RestartLevel();
            Close();
        });
    }

    private void Close()
    {
        Tween.Scale(Transform, 0f, ScaleTime).SetEase(Ease.InOutBack).SetRealTime().OnComplete(() => Hide(null));
    }
}
