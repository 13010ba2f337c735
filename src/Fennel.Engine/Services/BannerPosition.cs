namespace Fennel.Engine;

/// <summary>The screen edge a banner is placed along.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}
