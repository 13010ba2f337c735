using System.Numerics;

namespace Fennel.Engine;

// Roots, activation and the per-frame hook lists: what happens when objects and components appear, wake or are switched on and off.
public sealed partial class World
{
    private readonly Stack<Component[]> _componentCopies = new();
    private readonly Stack<Transform[]> _childCopies = new();

    internal void AddUnborn(SceneObject obj) => _unbornRoots.Add(obj);

    internal void AddRoot(SceneObject obj)
    {
        obj.World = this;
        if (!_roots.Contains(obj)) _roots.Add(obj);
        _drawOrderChanged = true;
        if (!obj.Born && !IsBuilding) Birth(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _drawOrderChanged = true;
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        _drawOrderChanged = true;
    }

    internal void MarkDrawOrderChanged() => _drawOrderChanged = true;

    /// <summary>Brings an unborn tree into the world and wakes what is active.</summary>
    internal void Birth(SceneObject root)
    {
        MarkBorn(root);
        RefreshActivation(root);
        _drawOrderChanged = true;
    }

    private void MarkBorn(SceneObject o)
    {
        o.World = this;
        o.Born = true;
        // By index: a foreach over the children's read-only view boxes an enumerator per object, thousands per spawn.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkBorn(t.GetChild(i).SceneObject);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        Apply(obj, parentActive);
    }

    private void Apply(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed || !obj.Born) return;
        bool was = obj.ActiveInHierarchyCached;
        bool now = parentActive && obj.ActiveSelf;
        obj.ActiveInHierarchyCached = now;
        if (now != was && !NotifyComponents(obj, now)) return;
        if (was == now) return; // nothing below changes
        var children = obj.Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        // Hooks may re-parent or destroy children while we walk, so walk a copy; a kept one,
        // because showing and hiding objects (shots, runners, fighters) happens all through play.
        var copy = RentCopy(_childCopies, n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = children[i];
            for (int i = 0; i < n; i++)
            {
                var child = copy[i];
                if (obj.IsDestroyed) return;
                if (child.Parent != obj.Transform) continue;
                Apply(child.SceneObject, obj.ActiveInHierarchyCached);
            }
        }
        finally
        {
            ReturnCopy(_childCopies, copy, n);
        }
    }

    /// <summary>Wakes and enables, or disables, the object's components; false when a hook deactivated or destroyed the object meanwhile.</summary>
    private bool NotifyComponents(SceneObject obj, bool now)
    {
        var comps = obj.Components;
        int n = comps.Count;
        if (n == 0) return true;
        var copy = RentCopy(_componentCopies, n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = comps[i];
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (now)
                {
                    if (obj.IsDestroyed || !obj.ActiveInHierarchyCached) return false;
                    if (c.IsDestroyed) continue;
                    WakeAndEnable(c);
                }
                else
                {
                    if (c.IsDestroyed || !c.EnableSent) continue;
                    c.EnableSent = false;
                    c.OnDisable();
                }
            }
            return true;
        }
        finally
        {
            ReturnCopy(_componentCopies, copy, n);
        }
    }

    // The world's own spares rather than the shared array pool, which hands out new arrays when the
    // thread moves to another core or after it trims itself: one spare per level of nesting is enough.
    private static T[] RentCopy<T>(Stack<T[]> spares, int n)
    {
        if (spares.TryPop(out var spare) && spare.Length >= n) return spare;
        return new T[Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)n))];
    }

    private static void ReturnCopy<T>(Stack<T[]> spares, T[] copy, int n)
    {
        Array.Clear(copy, 0, n);
        spares.Push(copy);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Register(c);
            c.Awake();
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableSent)
        {
            c.EnableSent = true;
            c.OnEnable();
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.InStartQueue) return;
        c.InStartQueue = true;
        _startQueue.Add(c);
    }

    private void Register(Component c)
    {
        if (c.Hooks.Update) _updates.Add(c);
        if (c.Hooks.FixedUpdate) _fixedUpdates.Add(c);
        if (c.Hooks.LateUpdate) _lateUpdates.Add(c);
        if (c.Hooks.Pause) _pauseListeners.Add(c);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableSent)
        {
            c.EnableSent = true;
            c.OnEnable();
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnableSent)
        {
            c.EnableSent = false;
            c.OnDisable();
        }
    }
}
