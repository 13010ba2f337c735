namespace Fennel.Engine;

/// <summary>The engine console. Every entry is kept so tests can read it; an optional sink echoes it.</summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Called for every entry, on the thread that logged it.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Most entries kept; older ones are dropped so a long soak stays flat.</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>A copy of the entries kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    /// <summary>Adds an entry and echoes it to the sink.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            // Drop the older half, and at least one entry, so even a tiny capacity stays bounded.
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Math.Min(_entries.Count, Math.Max(1, _entries.Count / 2)));
            _entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    /// <summary>True if an entry has exactly this message (and this level, when given).</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        lock (_gate)
            foreach (var e in _entries)
                if (e.Message == message && (level is null || e.Level == level)) return true;
        return false;
    }

    /// <summary>How many entries have exactly this message.</summary>
    public int Count(string message)
    {
        int n = 0;
        lock (_gate)
            foreach (var e in _entries)
                if (e.Message == message) n++;
        return n;
    }

    /// <summary>Forgets every entry.</summary>
    public void Clear() { lock (_gate) _entries.Clear(); }
}
