namespace Fennel.Game.Services.Advertising;

/// <summary>
/// How the stand-in ad network behaves: how long ads take to arrive, how often a request is filled,
/// and how long the full-screen ads last. Tests shorten the times and lower the fill rates.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    /// <summary>Real seconds before the network tries again after it could not fill a rewarded video.</summary>
    public float RetryDelay { get; set; } = 5f;

    /// <summary>Share of banner requests that are filled, from 0 (never) to 1 (always).</summary>
    public float BannerFillRate { get; set; } = 1f;

    /// <summary>Share of interstitial requests that are filled.</summary>
    public float InterstitialFillRate { get; set; } = 1f;

    /// <summary>Share of rewarded-video requests that are filled.</summary>
    public float RewardedFillRate { get; set; } = 1f;

    /// <summary>Share of interstitial and rewarded-video shows that fail (reported as show failures) although an ad was ready.</summary>
    public float ShowFailureRate { get; set; }

    /// <summary>Real seconds an interstitial stays on screen before its close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 2f;

    /// <summary>Real seconds a rewarded video must play to earn its reward.</summary>
    public float RewardedLength { get; set; } = 5f;

    /// <summary>Closes a rewarded video by itself once it has been watched, as if the player pressed close.</summary>
    public bool CloseWhenFinished { get; set; }

    /// <summary>
    /// Each frame waits (at most <see cref="ReportWait"/>) until the reports it raised have been handed to
    /// their listeners on the report thread, so that reports reach the game a fixed number of frames later.
    /// </summary>
    public bool SettleReportsEachFrame { get; set; } = true;

    /// <summary>Longest wait for the report thread, per frame.</summary>
    public TimeSpan ReportWait { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Seed of the draws that decide whether a request is filled.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Settings for tests: answers on the next frame, no countdowns, a watched video closes itself, reports always settled.</summary>
    public static AdNetworkSettings Instant() => new AdNetworkSettings().MakeInstant();

    /// <summary>Turns these settings into <see cref="Instant"/> ones, keeping the fill rates.</summary>
    public AdNetworkSettings MakeInstant()
    {
        LoadDelay = 0f;
        RetryDelay = 0f;
        InterstitialCloseDelay = 0f;
        RewardedLength = 0f;
        CloseWhenFinished = true;
        // A busy test machine may be slow to hand reports over; waiting longer keeps tests exact.
        ReportWait = TimeSpan.FromSeconds(5);
        return this;
    }
}
