namespace Fennel.Engine;

/// <summary>
/// Advances every live tween of a world once per frame, after the components' Update: scaled
/// tweens by the scaled delta, real-time ones by the unscaled delta. Tweens made during an update
/// wait in a pending list and first advance on the next one.
/// </summary>
public sealed class TweenRunner
{
    // Sized for a busy level (a fight's flights, the track's swings), so they do not grow in the middle of play.
    private readonly List<Tween> _active = new(256);
    private readonly List<Tween> _pending = new(256);

    internal TweenRunner(World world) { World = world; }

    /// <summary>The world whose frames drive these tweens.</summary>
    public World World { get; }

    /// <summary>Tweens still running or waiting to start (killed, completed and orphaned ones excluded).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            foreach (var t in _pending) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// While true no tween advances, real-time ones included: the game holds everything under a pause
    /// menu or a full-screen ad and lets it go on from the same place afterwards.
    /// </summary>
    public bool Frozen { get; set; }

    /// <summary>Updates run so far; the one in progress counts.</summary>
    internal long UpdateCount { get; private set; }

    internal void Add(Tween tween)
    {
        tween.Queued = true;
        _pending.Add(tween);
    }

    /// <summary>Kills every live tween of <paramref name="owner"/>; with complete each jumps to its end and completes.</summary>
    public void KillAll(SceneObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Bounded by the counts at the call: tweens made by completion callbacks are new work, not ours to kill.
        int activeCount = _active.Count;
        int pendingCount = _pending.Count;
        for (int i = 0; i < activeCount && i < _active.Count; i++)
            if (_active[i].Owner == owner) _active[i].Kill(complete);
        for (int i = 0; i < pendingCount && i < _pending.Count; i++)
            if (_pending[i].Owner == owner) _pending[i].Kill(complete);
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (Frozen) return;
        UpdateCount++;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.IsActive) _active.Add(p);
            else p.Queued = false;
        }
        _pending.Clear();

        try
        {
            // New tweens go to _pending, so this list keeps its length while callbacks run.
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (t.IsActive && t.FirstUpdate <= UpdateCount) t.Advance(t.IsRealTime ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive) _active[kept++] = t;
            else t.Queued = false;
        }
        if (kept < _active.Count) _active.RemoveRange(kept, _active.Count - kept);
    }
}
