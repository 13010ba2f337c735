namespace Fennel.Engine;

// Storage behind WorldLocal and FlowLocal: one cell per declared value in each world, and one set for
// each flow of control (its statics: the values kept outside every world).
public sealed partial class World
{
    internal sealed class ValueCell<T>(T value)
    {
        public T Value = value;
    }

    /// <summary>
    /// The values a flow keeps outside every world. A flow starts with the process's set; a
    /// <see cref="ResetStatics"/> gives it (and every thread and task it starts from then on) a new one.
    /// </summary>
    internal sealed class FlowStatics
    {
        private readonly object _gate = new();
        private object?[] _cells = new object?[16];

        public ValueCell<T> Cell<T>(int slot, Func<T> initial)
        {
            lock (_gate) return CellIn(ref _cells, slot, initial);
        }
    }

    private static int _lastSlot = -1;
    private static readonly FlowStatics ProcessStatics = new();
    private static readonly AsyncLocal<FlowStatics?> FlowSet = new();
    private object?[] _locals = new object?[16];

    /// <summary>The statics of the running flow: its own after a reset, else the process's.</summary>
    internal static FlowStatics Statics => FlowSet.Value ?? ProcessStatics;

    // One counter for every WorldLocal and FlowLocal, whatever its type, so no two share a cell.
    internal static int NewLocalSlot() => Interlocked.Increment(ref _lastSlot);

    internal ValueCell<T> LocalCell<T>(int slot, Func<T> initial) => CellIn(ref _locals, slot, initial);

    internal static ValueCell<T> OutsideCell<T>(int slot, Func<T> initial) => Statics.Cell(slot, initial);

    private static ValueCell<T> CellIn<T>(ref object?[] cells, int slot, Func<T> initial)
    {
        if ((uint)slot < (uint)cells.Length && cells[slot] is ValueCell<T> cell) return cell;
        if (slot >= cells.Length) Array.Resize(ref cells, Math.Max(slot + 1, cells.Length * 2));
        var made = new ValueCell<T>(initial());
        cells[slot] = made;
        return made;
    }

    private static bool HasOwnStatics => FlowSet.Value != null;

    private static void NewStaticsForThisFlow() => FlowSet.Value = new FlowStatics();
}
