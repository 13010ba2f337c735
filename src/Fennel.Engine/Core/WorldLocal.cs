namespace Fennel.Engine;

/// <summary>
/// A static value kept once per world: code reads and writes it as it would a static field, and each
/// world sees its own, so two worlds in one process (a live game and a simulated fight) never share
/// it. Code running while no world is current sees one more value of its own, which
/// <see cref="World.ResetStatics"/> clears. Declare one as a <c>static readonly</c> field.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = World.NewLocalSlot();
    private readonly Func<T> _initial;

    /// <param name="initial">The value a world starts with; the type's default when not given.</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial ?? (static () => default!);

    /// <summary>The current world's value (or the value outside every world).</summary>
    public T Value
    {
        get => Cell.Value;
        set => Cell.Value = value;
    }

    /// <summary>The value a given world holds, whichever world is current.</summary>
    public T In(World world) => world.LocalCell(_slot, _initial).Value;

    private World.ValueCell<T> Cell => World.CurrentOrNull is { } w ? w.LocalCell(_slot, _initial) : World.OutsideCell(_slot, _initial);
}
