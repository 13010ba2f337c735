namespace Fennel.Game.Run.Builders;

/// <summary>
/// The box of track an obstacle's kill volumes can reach at some moment of their motion, in world
/// units, counting only the moments they are low enough to touch a runner. <see cref="Top"/> is the
/// highest they reach then, so a jump clears a zone whose top is low.
/// </summary>
public readonly record struct KillZone(float XMin, float XMax, float ZMin, float ZMax, float Top, bool Disarmable)
{
    /// <summary>Height of a standing runner's volume: volumes entirely above it never touch one.</summary>
    public const float RunnerHeight = RunnerPrefab.CapsuleHeight;

    public bool Overlaps(float xMin, float xMax, float zMin, float zMax)
        => xMin < XMax && xMax > XMin && zMin < ZMax && zMax > ZMin;
}
