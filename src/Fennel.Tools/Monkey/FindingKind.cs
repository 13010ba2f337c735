namespace Fennel.Tools.Monkey;

/// <summary>What sort of fault a monkey finding is; each sort has its own count in the summary line.</summary>
public enum FindingKind
{
    /// <summary>Nothing under way and no control that changes the game, for the stuck time.</summary>
    Stuck,
    /// <summary>An invariant did not hold.</summary>
    Broken,
    /// <summary>An exception left a frame (or the boot).</summary>
    Exception,
}
