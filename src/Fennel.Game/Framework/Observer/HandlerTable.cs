namespace Qor.Observer;

/// <summary>
/// The handlers of one event key, each stored under its handler identity in a slot.
/// A new handler takes the most recently vacated slot, otherwise a new slot at the end; walking
/// the slots from first to last gives the dispatch order. Every change bumps <see cref="Version"/>
/// so a walk in progress can tell that the set changed under it.
/// </summary>
public sealed class HandlerTable<V>
{
    private Action<V>?[] _handlers = new Action<V>?[4];
    private readonly Dictionary<HandlerIdentity, int> _slotOfCode = new();
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;

    /// <summary>Number of handlers stored.</summary>
    public int Count => _slotOfCode.Count;

    /// <summary>Number of slots in use or vacated; the upper bound of a walk.</summary>
    public int SlotCount => _slotCount;

    /// <summary>Changes on every registration and removal.</summary>
    public int Version { get; private set; }

    /// <summary>The handler in a slot, or null when the slot is vacant.</summary>
    public Action<V>? this[int slot] => _handlers[slot];

    /// <summary>True when a handler is stored under this identity.</summary>
    public bool Contains(HandlerIdentity code) => _slotOfCode.ContainsKey(code);

    /// <summary>Stores the handler under its identity; an existing entry keeps its slot and takes the new handler.</summary>
    public void Set(HandlerIdentity code, Action<V> handler)
    {
        Version++;
        if (_slotOfCode.TryGetValue(code, out int existing))
        {
            _handlers[existing] = handler;
            return;
        }
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : NewSlot();
        _handlers[slot] = handler;
        _slotOfCode.Add(code, slot);
    }

    /// <summary>Removes the entry of this identity; false when there was none (then nothing changes).</summary>
    public bool Remove(HandlerIdentity code)
    {
        if (!_slotOfCode.Remove(code, out int slot)) return false;
        Version++;
        _handlers[slot] = null;
        _freeSlots.Push(slot);
        return true;
    }

    /// <summary>Drops every handler, so that a walk of this table in progress fails rather than go on with stale handlers.</summary>
    public void Clear()
    {
        Version++;
        Array.Clear(_handlers, 0, _slotCount);
        _slotOfCode.Clear();
        _freeSlots.Clear();
        _slotCount = 0;
    }

    private int NewSlot()
    {
        if (_slotCount == _handlers.Length)
        {
            Array.Resize(ref _handlers, _slotCount * 2);
        }
        return _slotCount++;
    }
}
