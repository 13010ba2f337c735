namespace Fennel.Engine;

/// <summary>
/// What an <see cref="Animator"/> knows of the models it poses, supplied by the game: the names of the
/// parts it poses (found among the model's descendants by these exact names; a part's index in the
/// list is its index in a <see cref="PoseFrame"/>), its states and their clips, and any posing that
/// depends on the animator's flags. The engine itself knows no state, part or tuning.
/// </summary>
public abstract class AnimatorController
{
    /// <summary>The names of the posed parts, in frame index order.</summary>
    public abstract IReadOnlyList<string> Parts { get; }

    /// <summary>The state an animator starts in unless it is given another.</summary>
    public abstract string InitialState { get; }

    /// <summary>The clip of a state, or null for a state that holds the rest pose.</summary>
    public abstract AnimatorClip? Find(string state);

    /// <summary>The clip that poses this frame, given the state's clip (for example a locomotion pose chosen by a flag).</summary>
    public virtual AnimatorClip? PoseClip(Animator animator, AnimatorClip? stateClip) => stateClip;

    /// <summary>Posing added on top of the clip's, every frame the animator poses (even while culled no pose is applied).</summary>
    /// <param name="deltaTime">The animator's scaled time step this frame.</param>
    /// <param name="posing">False when the model is not posed this frame (culled or without parts); state may still advance.</param>
    public virtual void AfterClip(Animator animator, float deltaTime, PoseFrame frame, bool posing) { }
}
