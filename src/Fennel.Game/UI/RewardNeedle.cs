using Fennel.Game.Money;

namespace Fennel.Game.UI;

/// <summary>
/// The needle of the won card: it sweeps the slider over the multiplier segments, 0 to 1 and back,
/// highlights the segment under it and shows on the claim button what that segment pays. A finger
/// on the claim button holds it where it is; released without a claim, it sweeps on from there.
/// Its sweeps run in real time.
/// </summary>
public sealed class RewardNeedle : Component
{
    /// <summary>Seconds of one sweep of the slider.</summary>
    public const float SweepTime = 1.25f;

    public Slider? slider;
    /// <summary>The segments under the slider, in order.</summary>
    public List<DataMultiple> segments = new();
    /// <summary>The claim button's label: the coins the segment under the needle pays.</summary>
    public Text? amountText;
    public SceneObject? lastHighlight;
    /// <summary>The multiplier of the segment under the needle.</summary>
    public int multiple;
    /// <summary>The sweep under way, if any.</summary>
    public Tween? tween;

    // Where the current sweep is heading (0 or 1), so a needle held by a press that did not count sweeps on from where it stopped.
    private float _sweepTo = 1f;
    private bool _held;
    private double _amountShown = double.NaN;
    private Text? _amountShownOn;

    /// <summary>Whether a finger holds the needle.</summary>
    public bool Held => _held;

    protected override void OnDisable()
    {
        tween = null;
        _held = false;
    }

    /// <summary>Puts the needle at the start and sweeps.</summary>
    public void SweepFromStart()
    {
        if (slider != null) slider.Value = 0f;
        Sweep();
    }

    /// <summary>One sweep of the slider, 0 to 1 or back, then the next one.</summary>
    public void Sweep()
    {
        tween?.Kill();
        _held = false;
        float v = slider?.Value ?? 0f;
        float from = v == 0f ? 0f : 1f;
        _sweepTo = 1f - from;
        tween = Tween.Value(SceneObject, from, _sweepTo, SweepTime, OnValue)
            .SetEase(Ease.InOutSine).SetRealTime().OnComplete(Sweep);
    }

    /// <summary>Stops the needle where it is: the segment under it is the one paid.</summary>
    public void Hold()
    {
        if (tween == null || !tween.IsActive) return;
        tween.Kill();
        _held = true;
    }

    /// <summary>Stops the sweep for good (a claim is under way).</summary>
    public void Stop()
    {
        tween?.Kill();
        _held = false;
    }

    /// <summary>Finishes the interrupted sweep from where the needle stands, then sweeps on as usual.</summary>
    public void Resume()
    {
        _held = false;
        float v = slider?.Value ?? 0f;
        float left = MathF.Abs(_sweepTo - v);
        if (left <= 0f) { Sweep(); return; }
        tween = Tween.Value(SceneObject, v, _sweepTo, SweepTime * left, OnValue)
            .SetEase(Ease.InOutSine).SetRealTime().OnComplete(Sweep);
    }

    /// <summary>Moves the slider and selects the segment under it: (0, 0.2] is the first, (0.8, 1] the fifth.</summary>
    public void OnValue(float value)
    {
        if (slider != null) slider.Value = value;
        if (segments.Count == 0) return;
        int i = SegmentOf(value, segments.Count);
        var segment = segments[i];
        multiple = segment.multiple;
        // The slider sweeps every frame but the amount changes only between segments: formatted then.
        double amount = Wallet.Multiplied(Wallet.Reward, multiple);
        if (amountText != null && (amount != _amountShown || amountText != _amountShownOn))
        {
            amountText.Value = ConvertCurrency.CurrencyToString(amount);
            _amountShown = amount;
            _amountShownOn = amountText;
        }
        if (lastHighlight != null && lastHighlight != segment.activeObject) lastHighlight.SetActive(false);
        lastHighlight = segment.activeObject;
        lastHighlight?.SetActive(true);
    }

    /// <summary>ceil(value × 5) − 1 in single precision (0 for values up to 0), kept inside the list.</summary>
    public static int SegmentOf(float value, int count = 5)
    {
        int i = value <= 0f ? 0 : (int)MathF.Ceiling(value * 5f) - 1;
        return Math.Clamp(i, 0, Math.Max(0, count - 1));
    }
}
