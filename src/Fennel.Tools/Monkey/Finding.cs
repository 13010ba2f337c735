namespace Fennel.Tools.Monkey;

/// <summary>One kind of fault the monkey saw, with where it first happened and how often.</summary>
/// <param name="Kind">Stuck, broken invariant or exception.</param>
/// <param name="Key">What makes two occurrences the same fault (the invariant and the situation).</param>
/// <param name="Message">What happened the first time.</param>
/// <param name="Step">The action during which it first happened; a run with the same seed stopped at this step reproduces it.</param>
/// <param name="Frame">The frame it first happened on.</param>
public sealed record Finding(FindingKind Kind, string Key, string Message, long Step, long Frame)
{
    /// <summary>Occurrences so far.</summary>
    public int Count { get; set; } = 1;
}
