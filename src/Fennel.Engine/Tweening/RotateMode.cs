namespace Fennel.Engine;

/// <summary>How a rotation tween turns each Euler axis from its current angle.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes its change wrapped into [-180, 180], the short way round.</summary>
    Shortest,
    /// <summary>Each axis turns by end minus start exactly, so -360 is one whole turn.</summary>
    FullAmount,
}
