namespace Fennel.Engine;

/// <summary>
/// A static value kept once per flow of control rather than once per process: a test, and every
/// thread and task it starts, sees its own, so tests running side by side never share it. A flow
/// starts with the process's value (the game, which is one flow, sees one value as with a plain
/// static); <see cref="World.ResetStatics"/> gives the running flow fresh values. Declare one as a
/// <c>static readonly</c> field. For what belongs to a game rather than to a run, use
/// <see cref="WorldLocal{T}"/>.
/// </summary>
public sealed class FlowLocal<T>
{
    private readonly int _slot = World.NewLocalSlot();
    private readonly Func<T> _initial;

    /// <param name="initial">The value a flow starts with; the type's default when not given.</param>
    public FlowLocal(Func<T>? initial = null) => _initial = initial ?? (static () => default!);

    /// <summary>The running flow's value.</summary>
    public T Value
    {
        get => World.OutsideCell(_slot, _initial).Value;
        set => World.OutsideCell(_slot, _initial).Value = value;
    }
}
