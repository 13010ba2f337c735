namespace Fennel.Tools.Bots;

/// <summary>What the autoplay bot plays and how often it takes each of its choices.</summary>
public sealed class AutoplaySettings
{
    /// <summary>Level attempts to play; a retried level counts again.</summary>
    public int Levels { get; set; } = 200;

    /// <summary>Seed of the world's random numbers, of the bot's choices and of the ad network's fills.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Share of ad requests the stand-in network fills (banner, interstitial and rewarded video alike).</summary>
    public float FillRate { get; set; } = 0.3f;

    /// <summary>Seconds of one frame.</summary>
    public float Frame { get; set; } = 1f / 60f;

    /// <summary>Chance that a run ignores the bot path and runs down the middle, so lost runs happen too.</summary>
    public float Blunder { get; set; } = 0.1f;

    /// <summary>Chance of starting the fight at once, without buying or merging, so lost fights happen too.</summary>
    public float Rush { get; set; } = 0.1f;

    /// <summary>Chance of claiming a won fight's reward multiplied, through a rewarded video, when one is available.</summary>
    public float MultipliedClaim { get; set; } = 0.3f;

    /// <summary>Chance of skipping a lost level through a rewarded video, when one is available, rather than retrying it.</summary>
    public float Skip { get; set; } = 0.3f;

    /// <summary>Chance of taking a fighter for a video when its price cannot be paid.</summary>
    public float VideoPurchase { get; set; } = 0.3f;

    /// <summary>Most fighters bought in one board phase (for coins or a video).</summary>
    public int PurchasesPerLevel { get; set; } = 3;

    /// <summary>Folder for the game's save; a new temporary one when null, removed when the bot is disposed.</summary>
    public string? DataFolder { get; set; }
}
