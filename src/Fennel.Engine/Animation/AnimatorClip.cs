namespace Fennel.Engine;

/// <summary>
/// What one state does: how it poses the model at a time into the state, and whether it ends by
/// itself. A timed state (Duration above 0 with a Next) moves on when its time is up; a final state
/// ignores every later trigger.
/// </summary>
public sealed class AnimatorClip
{
    public delegate void PoseFn(Animator animator, float time, PoseFrame frame);

    public AnimatorClip(string name, PoseFn pose, float duration = 0f, string? next = null, bool final = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pose);
        Name = name;
        Pose = pose;
        Duration = duration;
        Next = next;
        Final = final;
    }

    public string Name { get; }
    public PoseFn Pose { get; }
    public float Duration { get; }
    public string? Next { get; }
    public bool Final { get; }
}
