namespace Fennel.Engine;

/// <summary>
/// The trigger pairs of a physics world and their messages: the step records each overlapping pair
/// of volumes where one is a trigger, and once the step is done every pair that began overlapping
/// gets its enter, every pair that still overlaps its stay (only where a side listens to stays), and
/// every pair that stopped its exit. The components of both sides' objects (and of their bodies'
/// objects) that override that message's hook receive it.
/// </summary>
internal sealed class TriggerDispatch
{
    private HashSet<TriggerPair> _pairs = new();
    private HashSet<TriggerPair> _nextPairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<TriggerEvent> _exits = new();
    private readonly List<Component> _receivers = new();

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Records that the pair overlaps at this step (once per pair).</summary>
    public void Record(in TriggerPair pair)
    {
        if (!_nextPairs.Add(pair)) return;
        _events.Add(new TriggerEvent(pair, _pairs.Contains(pair) ? TriggerPhase.Stay : TriggerPhase.Enter));
    }

    /// <summary>Sends the exits of pairs that stopped overlapping, then the enters and stays recorded this step.</summary>
    public void Dispatch()
    {
        foreach (var p in _pairs)
            if (!_nextPairs.Contains(p) && p.IsCurrent) _exits.Add(new TriggerEvent(p, TriggerPhase.Exit));
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();

        // Handlers may switch colliders off or destroy objects: every message re-checks its pair.
        try
        {
            for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i]);
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            _exits.Clear();
            _events.Clear();
        }
    }

    private void Deliver(in TriggerEvent e)
    {
        var p = e.Pair;
        // Most staying pairs (a crowd's runners, thousands of them) have no stay hook on either
        // side; nothing a first side could run can change that for the second.
        if (e.Phase == TriggerPhase.Stay && !HearsStay(p.A, p.BodyA) && !HearsStay(p.B, p.BodyB)) return;
        Send(p, p.A, p.BodyA, p.B, e.Phase);
        Send(p, p.B, p.BodyB, p.A, e.Phase);
    }

    private void Send(in TriggerPair pair, Collider self, Rigidbody? body, Collider other, TriggerPhase phase)
    {
        if (!pair.IsCurrent) return;
        _receivers.Clear();
        CollectReceivers(self.SceneObject, phase);
        if (body != null && !body.IsDestroyed && body.SceneObject != self.SceneObject) CollectReceivers(body.SceneObject, phase);
        for (int i = 0; i < _receivers.Count; i++)
        {
            // A pair that stopped existing (a side switched off or destroyed) says nothing more.
            if (!pair.IsCurrent) return;
            var c = _receivers[i];
            if (c.IsDestroyed) continue;
            switch (phase)
            {
                case TriggerPhase.Enter: c.OnTriggerEnter(other); break;
                case TriggerPhase.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
        _receivers.Clear();
    }

    private static bool HearsStay(Collider self, Rigidbody? body)
        => self.SceneObject.TriggerStayHooks > 0 || (body != null && !body.IsDestroyed && body.SceneObject.TriggerStayHooks > 0);

    private void CollectReceivers(SceneObject obj, TriggerPhase phase)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Disabled components hear triggers too; only the ones that override this phase's hook
            // are called (a crowd's runners overlap each other in thousands of pairs, and none of
            // them listens to the stay).
            var hooks = c.Hooks;
            bool listens = phase switch
            {
                TriggerPhase.Enter => hooks.TriggerEnter,
                TriggerPhase.Stay => hooks.TriggerStay,
                _ => hooks.TriggerExit,
            };
            if (listens && !c.IsDestroyed) _receivers.Add(c);
        }
    }

    private enum TriggerPhase : byte { Enter, Stay, Exit }

    private readonly record struct TriggerEvent(TriggerPair Pair, TriggerPhase Phase);
}
