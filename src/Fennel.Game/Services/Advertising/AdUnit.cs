namespace Fennel.Game.Services.Advertising;

/// <summary>The kinds of advertisement the ad network serves.</summary>
public enum AdUnit
{
    /// <summary>A video the player chooses to watch for a reward.</summary>
    RewardedVideo,
    /// <summary>A full-screen ad between two moments of play.</summary>
    Interstitial,
    /// <summary>A strip along one edge of the screen.</summary>
    Banner,
}
