using System.Globalization;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The HUD: the coin total in short form, "Level " and the saved level, and the notice that no
/// rewarded video is available, which fades in over 1 s, waits 0.5 s and fades out over 1 s.
/// </summary>
public class UIPanel : Component, IPressableControls, INoticeBoard
{
    /// <summary>The HUD the other components reach the notice through: the first one created.</summary>
    private static readonly WorldLocal<UIPanel?> instance = new();
    /// <summary>The current world's HUD.</summary>
    public static UIPanel? Instacne
    {
        get => instance.Value;
        set { instance.Value = value; LocalDataManager.NoticeBoard = value; }
    }

    public Text? coinText;
    public Text? LevelText;
    public Image? notice;
    public Text? noticeText;
    public Tween? noticeTween;
    public Tween? textTween;
    /// <summary>What the notice says when no rewarded video is available.</summary>
    public string noAdsMessage = "No video right now";


    protected override void Awake()
    {
        if (!Instacne.IsAlive()) Instacne = this;
    }

    protected override void Start()
    {
        GetCoin();
        GetLevel();
        this.Listen<EventKey.GetCoin>(GetCoin);
        this.Listen<EventKey.StartNewLevel>(GetLevel);
    }

    /// <summary>Seconds the counter takes to count up to a new, higher total.</summary>
    public const float CountUpSeconds = 0.6f;
    /// <summary>Totals shown on the way up.</summary>
    public const int CountUpSteps = 12;

    // The total on screen, and the count from one total to the next. The texts on the way are made
    // when the coins arrive, so the frames of the count make none.
    private double _shownCoins = double.NaN;
    private readonly double[] _steps = new double[CountUpSteps];
    private readonly string[] _stepTexts = new string[CountUpSteps];
    private float _countElapsed = CountUpSeconds;
    private int _stepShown = CountUpSteps;

    /// <summary>The total the counter shows now (it trails the saved total while it counts up).</summary>
    public double ShownCoins => _shownCoins;

    /// <summary>
    /// Shows the saved coin total: a higher total is counted up to over <see cref="CountUpSeconds"/>
    /// (in real time, so a pause does not hold it); a lower one, a payment, shows at once.
    /// </summary>
    public void GetCoin()
    {
        double coins = LocalDataManager.Instance.userData.coin;
        if (double.IsNaN(_shownCoins) || !(coins > _shownCoins) || !double.IsFinite(coins))
        {
            _countElapsed = CountUpSeconds;
            _stepShown = CountUpSteps;
            ShowCoins(coins);
            return;
        }
        double from = _shownCoins;
        for (int i = 0; i < CountUpSteps; i++)
        {
            float t = (i + 1f) / CountUpSteps;
            float eased = 1f - (1f - t) * (1f - t);
            _steps[i] = i == CountUpSteps - 1 ? coins : Math.Floor(from + (coins - from) * eased);
            _stepTexts[i] = ConvertCurrency.CurrencyToString(_steps[i]);
        }
        _countElapsed = 0f;
        _stepShown = -1;
    }

    /// <summary>
    /// Shows the saved coin total at once, ending any count under way: for a credit another screen has
    /// already animated (the result card's coins flying to its counter), so it is not counted up twice.
    /// </summary>
    public void ShowCoinsNow()
    {
        _countElapsed = CountUpSeconds;
        _stepShown = CountUpSteps;
        ShowCoins(LocalDataManager.Instance.userData.coin);
    }

    /// <summary>The top bar's dimmed strip, behind the labels: shown as strong as the strongest card dimmer.</summary>
    public Image? topDim;

    protected override void LateUpdate()
    {
        if (topDim == null) return;
        var dim = Dimmer.Strongest();
        if (dim is { } c) topDim.Color = c;
        if (topDim.SceneObject.ActiveSelf != dim.HasValue) topDim.SceneObject.SetActive(dim.HasValue);
    }

    protected override void Update()
    {
        if (_stepShown >= CountUpSteps - 1) return;
        _countElapsed = MathF.Min(CountUpSeconds, _countElapsed + Time.UnscaledDeltaTime);
        int step = Math.Min(CountUpSteps - 1, (int)(_countElapsed / CountUpSeconds * CountUpSteps));
        if (_countElapsed >= CountUpSeconds) step = CountUpSteps - 1;
        if (step <= _stepShown) return;
        _stepShown = step;
        _shownCoins = _steps[step];
        if (coinText != null) coinText.Value = _stepTexts[step];
    }

    private void ShowCoins(double coins)
    {
        _shownCoins = coins;
        if (coinText != null) coinText.Value = ConvertCurrency.CurrencyToString(coins);
    }

    /// <summary>Shows the saved level number (not the template's, which differs past the last template).</summary>
    public void GetLevel()
    {
        if (LevelText != null) LevelText.Value = "Level " + LocalDataManager.Instance.userData.currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The notice while it shows (it takes no presses, but says why a press did nothing).</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(("notice", notice));

    /// <summary>Flashes the no-ads notice; a request during a notice starts it again from the alpha reached.</summary>
    public void ShowNoAds() => ShowNotice(noAdsMessage);

    bool INoticeBoard.CanShow => this.IsAlive();

    /// <summary>Flashes a short message in the notice, over every panel.</summary>
    public void ShowNotice(string message)
    {
        if (notice == null || noticeText == null) return;
        // A long message is broken into lines that stay readable, and the strip grows to hold them.
        var lines = NoticeLines(message);
        noticeText.Value = string.Join("\n", lines);
        if (notice.UIRect is { } strip && noticeText.UIRect is { } box)
        {
            float extra = (lines.Count - 1) * NoticeLineHeight;
            strip.SizeDelta = new Vector2(strip.SizeDelta.X, NoticeHeight + extra);
            box.SizeDelta = new Vector2(box.SizeDelta.X, NoticeTextHeight + extra);
        }
        noticeTween?.Kill();
        textTween?.Kill();
        notice.SceneObject.SetActive(true);
        notice.Transform.SetAsLastSibling();
        noticeTween = notice.FadeTo(1f, 1f).SetRealTime();
        textTween = noticeText.FadeTo(1f, 1f).SetRealTime().OnComplete(FadeNoticeOut);
    }

    /// <summary>The notice strip's height for one line, its text's, and what each further line adds.</summary>
    public const float NoticeHeight = 86f, NoticeTextHeight = 60f, NoticeLineHeight = 36f;

    /// <summary>Longest line of a notice, in characters, that still shows at a readable size.</summary>
    public const int NoticeLineLength = 26;

    /// <summary>The message broken at spaces into lines of at most <see cref="NoticeLineLength"/> characters (a longer word stays whole).</summary>
    public static List<string> NoticeLines(string message)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > NoticeLineLength)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        lines.Add(line.ToString());
        return lines;
    }

    private void FadeNoticeOut()
    {
        if (notice == null || noticeText == null) return;
        noticeTween = notice.FadeTo(0f, 1f).SetDelay(0.5f).SetRealTime();
        textTween = noticeText.FadeTo(0f, 1f).SetDelay(0.5f).SetRealTime()
            .OnComplete(() => notice.SceneObject.SetActive(false));
    }
}
