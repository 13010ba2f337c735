using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The world's UI: lays canvases out against the screen, keeps the draw order, and turns the
/// touch-like pointer into enter / down / up / click / exit events on overlay elements.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Graphic> _worldDrawList = new();
    private readonly List<Component> _handlers = new();
    private readonly List<Transform> _chainA = new();
    private readonly List<Transform> _chainB = new();

    // Who receives what for the current press and hover, resolved when they begin, so that a press
    // ends on the object that saw it start even if the element under the pointer has changed.
    private Graphic? _pressed;
    private SceneObject? _upTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _enterTarget;
    private SceneObject? _exitTarget;
    private Graphic? _hovered;
    private Vector2 _pressPosition;
    private bool _pressOnUI;

    internal UISystem(World world) { _ = world; }

    /// <summary>Overlay graphics in draw order (first drawn first, last on top), rebuilt every frame.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>Graphics of world-space canvases, in the same order rules.</summary>
    public IReadOnlyList<Graphic> WorldSpaceDrawList => _worldDrawList;

    /// <summary>Enabled root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    /// <summary>True from the frame a press lands on a UI raycast target until it is released; the 3D scene never sees such a press.</summary>
    public bool PressIsOnUI => _pressOnUI;

    /// <summary>The element under the pointer while it is held, if any.</summary>
    public Graphic? Hovered => _hovered;

    /// <summary>Applies the screen size to every canvas, re-lays out what moved and rebuilds the draw lists.</summary>
    public void Refresh()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Drive();
            if (c.IsRoot) _roots.Add(c);
        }
        SortRoots();

        _drawList.Clear();
        _worldDrawList.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            var into = canvas.Mode == CanvasMode.ScreenOverlay ? _drawList : _worldDrawList;
            var t = canvas.Transform;
            UIRect.RectOf(t, out var size, out var pivot);
            Collect(t.SceneObject, canvas, into);
            for (int c = 0; c < t.ChildCount; c++) Walk(t.GetChild(c), size, pivot, canvas, into);
        }
    }

    /// <summary>
    /// The top-most active raycast-target overlay graphic whose box holds the screen point, from the
    /// draw list of the last refresh.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (g.Canvas == null || !g.Canvas.IsActiveAndEnabled) continue;
            var rect = g.UIRect;
            if (rect != null && rect.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>The object that would hear a click at the screen point (the top-most element there and its handler), or null.</summary>
    public SceneObject? ClickTargetAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        return hit == null ? null : FindHandler<IPointerClickHandler>(hit.SceneObject);
    }

    /// <summary>
    /// Presses and releases on the object without the pointer (a key or pad press): its down, up and
    /// click handlers hear it at the centre of its box, the same as a tap there.
    /// </summary>
    public void Click(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rect = target.GetComponent<UIRect>();
        var pos = rect != null ? rect.ScreenRect.Center : Vector2.Zero;
        _pressPosition = pos;
        Send<IPointerDownHandler>(FindHandler<IPointerDownHandler>(target), pos, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(FindHandler<IPointerUpHandler>(target), pos, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(FindHandler<IPointerClickHandler>(target), pos, static (h, e) => h.OnPointerClick(e));
    }

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void Layout() => Refresh();

    // ------------------------------------------------------------------ pointer

    /// <summary>Sends the UI pointer events of this frame; true while the current press belongs to the UI.</summary>
    internal bool ProcessPointer(PointerState pointer)
    {
        if (!pointer.Held && !pointer.WentUp) return false;
        // Hits must match what is on screen now, not what the last frame ended with.
        Refresh();
        var pos = pointer.Position;

        if (pointer.WentDown)
        {
            ClearPress();
            _pressPosition = pos;
            var hit = Raycast(pos);
            MoveHover(hit, pos);
            if (hit == null) return false;
            _pressOnUI = true;
            _pressed = hit;
            var down = FindHandler<IPointerDownHandler>(hit.SceneObject);
            _upTarget = FindHandler<IPointerUpHandler>(hit.SceneObject);
            _clickTarget = FindHandler<IPointerClickHandler>(hit.SceneObject);
            Send<IPointerDownHandler>(down, pos, static (h, e) => h.OnPointerDown(e));
            return true;
        }

        if (pointer.Held)
        {
            MoveHover(Raycast(pos), pos);
            return _pressOnUI;
        }

        // Released: Up to whoever saw the press, Click if it ends on the same clickable, then Exit.
        var over = Raycast(pos);
        var pressed = _pressed;
        var up = _upTarget;
        var click = _clickTarget;
        ClearPress();
        if (pressed != null)
        {
            Send<IPointerUpHandler>(up, pos, static (h, e) => h.OnPointerUp(e));
            if (click != null && over != null && FindHandler<IPointerClickHandler>(over.SceneObject) == click)
                Send<IPointerClickHandler>(click, pos, static (h, e) => h.OnPointerClick(e));
        }
        MoveHover(null, pos);
        return false;
    }

    private void ClearPress()
    {
        _pressed = null;
        _upTarget = null;
        _clickTarget = null;
        _pressOnUI = false;
    }

    /// <summary>
    /// Moves the hover to a new element. Moving between elements that resolve to the same handler
    /// (a label and the button behind it) tells that handler nothing.
    /// </summary>
    private void MoveHover(Graphic? element, Vector2 pos)
    {
        if (element == _hovered) return;
        var newEnter = element == null ? null : FindHandler<IPointerEnterHandler>(element.SceneObject);
        var newExit = element == null ? null : FindHandler<IPointerExitHandler>(element.SceneObject);
        var oldEnter = _enterTarget;
        var oldExit = _exitTarget;
        _hovered = element;
        _enterTarget = newEnter;
        _exitTarget = newExit;
        if (oldExit != null && oldExit != newExit)
            Send<IPointerExitHandler>(oldExit, pos, static (h, e) => h.OnPointerExit(e));
        if (newEnter != null && newEnter != oldEnter)
            Send<IPointerEnterHandler>(newEnter, pos, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>The nearest object, from this one up, with an active component implementing T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of T on the target object, in component order.</summary>
    private void Send<T>(SceneObject? target, Vector2 pos, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        _handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T) _handlers.Add(comps[i]);
        if (_handlers.Count == 0) return;
        // A handler may change the scene, so work from a copy of who was there.
        var snapshot = _handlers.ToArray();
        var e = new PointerEventData { Position = pos, PressPosition = _pressPosition };
        foreach (var c in snapshot)
            if (c.IsActiveAndEnabled && c is T handler) call(handler, e);
    }

    // ------------------------------------------------------------------ draw order

    private static void Walk(Transform t, Vector2 parentSize, Vector2 parentPivot, Canvas canvas, List<Graphic> into)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        var rect = so.GetComponent<UIRect>();
        var size = Vector2.Zero;
        var pivot = Vector2.Zero;
        if (rect != null)
        {
            rect.SyncTo(parentSize, parentPivot);
            size = rect.SizeIn(parentSize);
            pivot = rect.Pivot;
        }
        Collect(so, canvas, into);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), size, pivot, canvas, into);
    }

    private static void Collect(SceneObject so, Canvas canvas, List<Graphic> into)
    {
        var comps = so.Components;
        bool hasRect = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIRect && !comps[i].IsDestroyed) { hasRect = true; break; }
        if (!hasRect) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.Canvas = canvas;
            into.Add(g);
        }
    }

    /// <summary>Insertion sort (stable, no allocation): sort order first, hierarchy order on ties.</summary>
    private void SortRoots()
    {
        for (int i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_roots[j], item) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
    }

    private int Compare(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Depth-first order of two transforms: where their ancestor chains part, the earlier sibling comes first.</summary>
    private int CompareHierarchy(Transform a, Transform b)
    {
        Chain(a, _chainA);
        Chain(b, _chainB);
        int n = Math.Min(_chainA.Count, _chainB.Count);
        for (int i = 0; i < n; i++)
        {
            if (_chainA[i] == _chainB[i]) continue;
            return _chainA[i].GetSiblingIndex().CompareTo(_chainB[i].GetSiblingIndex());
        }
        return _chainA.Count.CompareTo(_chainB.Count);
    }

    private static void Chain(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var p = t; p != null; p = p.Parent) into.Add(p);
        into.Reverse();
    }
}
