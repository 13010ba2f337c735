using Fennel.Game.Flow;
using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The panel that ends every fight. After a win it pays the level's reward: plainly, or multiplied by
/// the segment under a sweeping slider through a rewarded video, while coin icons fly to the counter.
/// After a loss it offers a replay, or a skip through a rewarded video. Its waits run in real time.
/// </summary>
public class ResultPanel : Panel, IPressableControls
{

    public SceneObject? WinPanel;
    public SceneObject? LosePanel;
    public ButtonBase? buttonNext;
    public ButtonBase? buttonNextx1;
    public ButtonBase? buttonReplay;
    public ButtonBase? buttonSkipLevel;
    public Text? earnedTxt;
    /// <summary>The needle sweeping the multipliers of the won card.</summary>
    public RewardNeedle? needle;
    public List<SceneObject> coin = new();
    public SceneObject? coinTarget;
    public Text? coinText;
    public Text? claimX1Text;
    public Tween? tweenDelay;
    public bool canClick = true;

    // The timers of the current showing, dropped when the panel is hidden so a stale one cannot act on the next.
    private Tween? _showX1Timer;
    private Tween? _labelFade;

    private static UserData Record => LocalDataManager.Instance.userData;

    protected override void Start()
    {
        ShowCoins();
        buttonNext?.onClick.Add(OnNextMultiple);
        buttonNext?.onPress.Add(HoldNeedle);
        buttonNext?.onRelease.Add(ReleaseNeedle);
        buttonNextx1?.onClick.Add(OnNextX1);
        buttonReplay?.onClick.Add(OnReplay);
        buttonSkipLevel?.onClick.Add(OnSkipLevel);
    }

    protected override void OnEnable()
    {
        // Coins bought with since the last showing would otherwise leave an old total on screen until the credit.
        ShowCoins();
        _showX1Timer = Tween.Delay(SceneObject, 1.5f, () => buttonNextx1?.SceneObject.SetActive(true)).SetRealTime();
        if (claimX1Text != null) _labelFade = claimX1Text.FadeTo(1f, 1f).SetDelay(2f).SetRealTime();
    }

    protected override void OnDisable()
    {
        base.OnDisable(); // every timer, sweep and coin flight of this showing ends here
        tweenDelay = null;
        _showX1Timer?.Kill();
        _labelFade?.Kill();
        if (claimX1Text != null) claimX1Text.Alpha = 0f;
        buttonNextx1?.SceneObject.SetActive(false);
        canClick = true;
    }

    /// <summary>The card showing (won or lost) and its buttons.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("win", WinPanel?.GetComponent<UIRect>()), ("lose", LosePanel?.GetComponent<UIRect>()),
        ("claim", buttonNext), ("claimX1", buttonNextx1), ("replay", buttonReplay), ("skip", buttonSkipLevel));

    /// <summary>Fills the panel for a won (true) or lost (false) fight.</summary>
    public virtual void InitResult(bool isWin)
    {
        WinPanel?.SetActive(isWin);
        LosePanel?.SetActive(!isWin);
        SetRewardButtons(true);
        if (earnedTxt != null) earnedTxt.Value = ConvertCurrency.CurrencyToString(Wallet.Reward);
        if (isWin)
        {
            buttonNextx1?.SceneObject.SetActive(false);
            tweenDelay = Tween.Delay(SceneObject, 2f, () => buttonNextx1?.SceneObject.SetActive(true)).SetRealTime();
            needle?.SweepFromStart();
        }
        AdsManager.Instance.ShowBanner();
    }

    /// <summary>A finger on the multiplied-reward button stops the needle where it is: that segment is the one paid.</summary>
    private void HoldNeedle()
    {
        if (canClick) needle?.Hold();
    }

    /// <summary>The finger is lifted: the claim, if it counted, runs right after; if it did not, the needle sweeps on.</summary>
    private void ReleaseNeedle()
    {
        var n = needle;
        if (n == null || !n.Held) return;
        Tween.Delay(SceneObject, 0f, () =>
        {
            if (n.Held && canClick) n.Resume();
        }).SetRealTime();
    }

    /// <summary>The plain reward; an interstitial may follow before the next level.</summary>
    public void OnNextX1()
    {
        if (!canClick) return;
        canClick = false;
        BeginClosing();
        tweenDelay?.Kill();
        needle?.Stop();
        SetRewardButtons(false);
        TweenCoin(() =>
        {
            var ads = AdsManager.Instance;
            if (ads.HasInters)
            {
                ads.ShowInterstitial(() =>
                {
                    Hide(null);
                    GameManager.Instance?.NextLevel();
                });
            }
            else
            {
                Hide(null);
                GameManager.Instance?.NextLevel();
            }
        }, true);
    }

    /// <summary>The reward times the segment under the slider, paid after a rewarded video.</summary>
    public void OnNextMultiple()
    {
        if (!canClick) return;
        canClick = false;
        var ads = AdsManager.Instance;
        if (ads.HasRewardVideo)
        {
            tweenDelay?.Kill();
            needle?.Stop();
            ads.ShowRewardVideo(() =>
            {
                if (IsClosing || !SceneObject.ActiveInHierarchy) return;
                BeginClosing();
                FirebaseManager.Instance?.GetAdsRewardAnalytic("bonus");
                EventDispatcher.Instance.Dispatch(new EventKey.MultiplierEarned(needle?.multiple ?? 0));
                SetRewardButtons(false);
                SoundManager.Instance.PlaySFX(SFXType.CoinAdd);
                TweenCoin(() =>
                {
                    Hide(null);
                    GameManager.Instance?.NextLevel();
                }, false);
            }, () => canClick = true);
            return;
        }
        UIPanel.Instacne?.ShowNoAds();
        if (needle is { Held: true }) needle.Resume(); // no video: the needle keeps sweeping
        Tween.Delay(SceneObject, 0.75f, () => canClick = true).SetRealTime();
    }

    /// <summary>Skips the lost level after a rewarded video: the next level, with the reward grown as if paid.</summary>
    public void OnSkipLevel()
    {
        var ads = AdsManager.Instance;
        if (!ads.HasRewardVideo)
        {
            UIPanel.Instacne?.ShowNoAds();
            return;
        }
        if (IsClosing) return;
        ads.ShowRewardVideo(() =>
        {
            if (IsClosing || !SceneObject.ActiveInHierarchy) return;
            BeginClosing();
            FirebaseManager.Instance?.GetAdsRewardAnalytic("skip");
            GameManager.Instance?.SkipLevel();
            Hide(null);
        });
    }

    /// <summary>Plays the lost level again, after an interstitial when one is allowed.</summary>
    public void OnReplay()
    {
        if (IsClosing) return;
        BeginClosing();
        var ads = AdsManager.Instance;
        if (ads.HasInters)
        {
            ads.ShowInterstitial(() =>
            {
                GameManager.Instance?.RestartLevel();
                Hide(null);
            });
            return;
        }
        GameManager.Instance?.RestartLevel();
        Hide(null);
    }

    /// <summary>
    /// Flies the coin icons to the counter, 0.05 s apart; the reward is credited when the second icon
    /// arrives and the callback runs when the last one does.
    /// </summary>
    public void TweenCoin(Action? callback, bool x1)
    {
        int last = coin.Count - 1;
        for (int k = 0; k < coin.Count; k++)
        {
            int index = k;
            var icon = coin[k];
            icon.SetActive(true);
            icon.Transform.LocalPosition = new Vector3(Rng.Range(-50f, 50f), Rng.Range(-50f, 50f), 0f);
            Tween.Delay(icon, 0.75f + 0.05f * k, () =>
            {
                var target = coinTarget != null ? coinTarget.Transform.Position : icon.Transform.Position;
                Tween.Move(icon.Transform, target, 0.25f).SetEase(Ease.Flash).SetRealTime()
                    .OnComplete(() => CoinArrived(icon, index, last, callback, x1));
            }).SetRealTime();
        }
    }

    private void CoinArrived(SceneObject icon, int k, int last, Action? callback, bool x1)
    {
        SoundManager.Instance.PlaySFX(SFXType.CollectCoin);
        icon.SetActive(false);
        if (k == last) callback?.Invoke();
        if (k != 1) return;
        Wallet.ClaimReward(x1 ? 1 : needle?.multiple ?? 0);
        ShowCoins();
        // The flight was this credit's animation: the top bar takes the new total as it stands.
        UIPanel.Instacne?.ShowCoinsNow();
    }

    private void ShowCoins()
    {
        if (coinText != null) coinText.Value = ConvertCurrency.CurrencyToString(Record.coin);
    }

    private void SetRewardButtons(bool on)
    {
        if (buttonNext != null) buttonNext.interactable = on;
        if (buttonNextx1 != null) buttonNextx1.interactable = on;
    }
}
