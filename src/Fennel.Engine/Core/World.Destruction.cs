namespace Fennel.Engine;

// Destroying objects and components: queued during the frame, flushed at its end.
public sealed partial class World
{
    // The batch being destroyed, kept between frames so a pass allocates nothing.
    private readonly List<Component> _componentDestroyBatch = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _destroyWalk = new();
    private readonly List<Component> _destroySnapshot = new();
    private bool _destroyingNow;

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Takes the world down at the end of the app: every root, those that survive scene loads included,
    /// is destroyed at once, so every component's OnDisable and OnDestroy run, then what they queued.
    /// </summary>
    public void Shutdown()
    {
        RunAsCurrent(() =>
        {
            FlushDestroys();
            foreach (var root in _roots.ToArray()) DestroyNow(root);
            FlushDestroys();
        });
    }

    private void FlushDestroys()
    {
        for (int guard = 0; guard < 32 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            var comps = _componentDestroyBatch;
            comps.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < comps.Count; i++) DestroyNow(comps[i]);
            comps.Clear();
            var objs = _destroyBatch;
            objs.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < objs.Count; i++) DestroyNow(objs[i]);
            objs.Clear();
        }
        // Walking every hook list costs as much as a frame's worth of calls to nothing; only
        // a destroy can leave a dead entry behind.
        if (!_hooksHaveDead) return;
        _hooksHaveDead = false;
        Compact(_updates);
        Compact(_fixedUpdates);
        Compact(_lateUpdates);
        Compact(_pauseListeners);
    }

    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].IsDestroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        _hooksHaveDead = true;
        // A level is thousands of objects: the outermost destroy walks them with the world's own
        // lists; one that a destroy hook starts gets lists of its own.
        bool outermost = !_destroyingNow;
        var all = outermost ? _destroyWalk : new List<SceneObject>();
        var snapshot = outermost ? _destroySnapshot : new List<Component>();
        _destroyingNow = true;
        try
        {
            Collect(obj, all);
            foreach (var o in all)
            {
                // Hooks may add or remove components: each object's list is copied before its calls.
                snapshot.Clear();
                snapshot.AddRange(o.Components);
                foreach (var c in snapshot)
                    if (!c.IsDestroyed && c.EnableSent) { c.EnableSent = false; c.OnDisable(); }
            }
            foreach (var o in all)
            {
                snapshot.Clear();
                snapshot.AddRange(o.Components);
                foreach (var c in snapshot)
                {
                    if (c.IsDestroyed) continue;
                    if (c.Awoken) c.OnDestroy();
                    c.IsDestroyed = true;
                }
            }
            foreach (var o in all)
            {
                o.IsDestroyed = true;
                o.ActiveInHierarchyCached = false;
            }
            if (obj.Transform.Parent == null) RemoveRoot(obj);
            else { obj.Transform.DetachFromParentSilently(); _drawOrderChanged = true; }
            if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
        }
        finally
        {
            if (outermost)
            {
                _destroyingNow = false;
                all.Clear();
                snapshot.Clear();
            }
            if (prev != null) CurrentWorld.Value = prev;
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        _hooksHaveDead = true;
        if (c.EnableSent) { c.EnableSent = false; c.OnDisable(); }
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
    }
}
