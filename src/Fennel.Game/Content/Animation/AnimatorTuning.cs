namespace Fennel.Game.Content.Animation;

/// <summary>
/// The game's tuning of one animator's poses, kept on the animator (<see cref="Animator.Extra{T}"/>),
/// and the punch's progress between frames.
/// </summary>
public sealed class AnimatorTuning
{
    /// <summary>How far the Glove travels along its local z when fully out.</summary>
    public float PunchDistance = 1f;
    /// <summary>Seconds the Glove takes to go fully out; it comes back at half that speed.</summary>
    public float PunchTime = 0.12f;
    /// <summary>How far the Cap sinks when pressed.</summary>
    public float PressDepth = 0.1f;
    /// <summary>How far the Spikes sink below their rest pose between pops.</summary>
    public float PopHeight = 0.5f;
    /// <summary>Seconds of one pop cycle.</summary>
    public float PopPeriod = 2f;
    /// <summary>Height of the victory hops.</summary>
    public float HopHeight = 0.25f;

    /// <summary>How far out the Glove is, 0 to 1.</summary>
    internal float Punch;
}
