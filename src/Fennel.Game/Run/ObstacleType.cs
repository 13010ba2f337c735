namespace Fennel.Game.Run;

/// <summary>What an obstacle looks like, for tools and labels; no rule reads it.</summary>
public enum ObstacleType
{
    Default = 0,
    Saw = 1,
    Axe = 2,
    Spike = 3,
}
