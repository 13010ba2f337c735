namespace Qor.Observer;

/// <summary>
/// Handlers by key: every key has its own table of handlers, each stored under its handler
/// identity. Dispatch walks the key's live table, so a handler must not change the
/// handlers of the key it is being called for.
/// </summary>
public class EventObserver<K, V> where K : notnull
{
    /// <summary>Outer table: one handler table per key.</summary>
    protected readonly Dictionary<K, HandlerTable<V>> observerDictionary = new();

    /// <summary>Trace context: the text of the key of the operation in progress.</summary>
    protected string LogPrefix { get; set; } = "";

    /// <summary>Registers a handler taking the payload under key.</summary>
    public void RegisterListener(K key, Action<V> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddByHashCode(key, HandlerIdentity.Of(handler), handler);
    }

    /// <summary>Registers a handler that ignores the payload; it is stored under the caller's handler's code.</summary>
    public void RegisterListener(K key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddByHashCode(key, HandlerIdentity.Of(handler), _ => handler());
    }

    /// <summary>Removes the handler equal to this one (same method, same target) from key.</summary>
    public void RemoveListener(K key, Action<V> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RemoveByHashCode(key, HandlerIdentity.Of(handler));
    }

    /// <summary>Removes the wrapper registered for a parameterless handler equal to this one.</summary>
    public void RemoveListener(K key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RemoveByHashCode(key, HandlerIdentity.Of(handler));
    }

    /// <summary>Number of handlers registered over every key (a health figure for soak runs).</summary>
    public int HandlerCount
    {
        get
        {
            int n = 0;
            foreach (var table in observerDictionary.Values) n += table.Count;
            return n;
        }
    }

    /// <summary>Removes key and all its handlers.</summary>
    public void RemoveListener(K key) => RemoveByKey(key);

    /// <summary>Removes every key and handler.</summary>
    public void RemoveAllListener()
    {
        // A dispatch in progress must not carry on with handlers that were just dropped.
        foreach (var table in observerDictionary.Values) table.Clear();
        observerDictionary.Clear();
    }

    /// <summary>Stores handler under hashCode in key's table, creating the table when key is new.</summary>
    protected void AddByHashCode(K key, HandlerIdentity hashCode, Action<V> handler)
    {
        if (!observerDictionary.TryGetValue(key, out var table))
        {
            table = new HandlerTable<V>();
            observerDictionary.Add(key, table);
        }
        table.Set(hashCode, handler);
    }

    /// <summary>Removes the handler stored under hashCode; the key stays even when its table empties.</summary>
    protected void RemoveByHashCode(K key, HandlerIdentity hashCode)
    {
        if (observerDictionary.TryGetValue(key, out var table)) table.Remove(hashCode);
    }

    private void RemoveByKey(K key)
    {
        if (!observerDictionary.Remove(key, out var table)) return;
        table.Clear();
        DebugLog(string.Format("UnRegister All of Key: {0}", key));
    }

    /// <summary>Calls every handler of key with obj, in slot order; nothing happens when key is unknown.</summary>
    /// <exception cref="InvalidOperationException">A handler changed the handlers of key during the walk.</exception>
    public void Dispatch(K key, V obj)
    {
        if (!observerDictionary.TryGetValue(key, out var table)) return;
        int version = table.Version;
        for (int slot = 0; slot < table.SlotCount; slot++)
        {
            var handler = table[slot];
            if (handler is null) continue;
            handler(obj);
            if (table.Version != version)
                throw new InvalidOperationException($"The handlers of {key} changed while it was being dispatched.");
        }
    }

    /// <summary>The trace point. Tracing is off: nothing is written.</summary>
    protected void DebugLog(string msg)
    {
        _ = msg;
        LogPrefix = "";
    }
}
