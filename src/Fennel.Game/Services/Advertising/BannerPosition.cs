namespace Fennel.Game.Services.Advertising;

/// <summary>The screen edge a banner is placed along.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}
