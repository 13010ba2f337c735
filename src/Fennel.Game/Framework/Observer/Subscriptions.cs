namespace Qor.Observer;

/// <summary>
/// The subscriptions the components of one object made with <see cref="ListenExtensions"/>: bus
/// handlers and signal handlers, each with the component that made it. They all end when the object
/// is destroyed; a component destroyed on its own has its subscriptions ended the next time any
/// component of the object listens. Added to the object by the first listen, one per object. On an
/// object that has not woken yet the handlers are registered when it wakes, so an object destroyed
/// without ever being active (which hears no destroy hook) leaves none behind.
/// </summary>
public sealed class Subscriptions : Component
{
    private readonly List<Entry> _entries = new();
    private List<(Component Owner, Action Register)>? _onWake;
    private EventDispatcher? _bus;

    /// <summary>True once the object has woken: a handler listened with now is registered at once.</summary>
    public bool Woken { get; private set; }

    protected override void Awake()
    {
        Woken = true;
        var later = _onWake;
        _onWake = null;
        if (later != null) foreach (var (owner, register) in later) if (!owner.IsDestroyed) register();
    }

    /// <summary>Subscriptions held now.</summary>
    public int Count => _entries.Count;

    internal void Add(Component owner, EventDispatcher bus, Type key, Delegate handler, Action? onWake)
    {
        DropDestroyedOwners();
        _bus = bus;
        _entries.Add(new Entry(owner, key, handler, null));
        if (onWake != null) (_onWake ??= new()).Add((owner, onWake));
    }

    internal void Add(Component owner, Signal signal, Action handler, Action? onWake)
    {
        DropDestroyedOwners();
        _entries.Add(new Entry(owner, null, handler, signal));
        if (onWake != null) (_onWake ??= new()).Add((owner, onWake));
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _entries.Count; i++) End(_entries[i]);
        _entries.Clear();
    }

    private void DropDestroyedOwners()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.IsDestroyed) continue;
            End(_entries[i]);
            _entries.RemoveAt(i);
        }
    }

    private void End(in Entry e)
    {
        if (e.Signal != null) e.Signal.Remove((Action)e.Handler);
        else if (e.Key != null) _bus?.RemoveListener(e.Key, e.Handler);
    }

    private readonly record struct Entry(Component Owner, Type? Key, Delegate Handler, Signal? Signal);
}
