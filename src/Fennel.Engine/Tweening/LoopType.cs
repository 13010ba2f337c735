namespace Fennel.Engine;

/// <summary>How a looping tween begins each repetition.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,
    /// <summary>Play odd repetitions backwards along the same eased curve (there and back).</summary>
    Yoyo,
}
