namespace Fennel.Engine;

// Storage behind WorldLocal: one cell per declared value in each world, and one set for code that
// runs while no world is current.
public sealed partial class World
{
    internal sealed class ValueCell<T>(T value)
    {
        public T Value = value;
    }

    private static readonly object OutsideGate = new();
    private static int _lastSlot = -1;
    private static object?[] _outside = new object?[16];
    private object?[] _locals = new object?[16];

    // One counter for every WorldLocal, whatever its type, so no two share a cell.
    internal static int NewLocalSlot() => Interlocked.Increment(ref _lastSlot);

    internal ValueCell<T> LocalCell<T>(int slot, Func<T> initial) => CellIn(ref _locals, slot, initial);

    internal static ValueCell<T> OutsideCell<T>(int slot, Func<T> initial)
    {
        lock (OutsideGate) return CellIn(ref _outside, slot, initial);
    }

    private static ValueCell<T> CellIn<T>(ref object?[] cells, int slot, Func<T> initial)
    {
        if ((uint)slot < (uint)cells.Length && cells[slot] is ValueCell<T> cell) return cell;
        if (slot >= cells.Length) Array.Resize(ref cells, Math.Max(slot + 1, cells.Length * 2));
        var made = new ValueCell<T>(initial());
        cells[slot] = made;
        return made;
    }

    private static void ClearOutsideValues()
    {
        lock (OutsideGate) Array.Clear(_outside);
    }
}
