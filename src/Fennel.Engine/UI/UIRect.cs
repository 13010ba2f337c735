using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The layout box of a UI object, in canvas units with y down: anchor and pivot (0, 0) is the top-left
/// corner, (1, 1) the bottom-right. The size is the parent's size times (AnchorMax − AnchorMin) plus SizeDelta.
/// The transform's local position is the truth and AnchoredPosition is read from it: the pivot's offset from
/// the anchor reference point (the anchors blended by the pivot, inside the parent's rect, measured from the
/// parent's pivot). So a tween that moves the transform moves the box, and when the parent's size changes the
/// layout shifts the local position so that AnchoredPosition stays.
/// A new UIRect takes its object's local position as its anchored position.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);

    // The anchor reference point the local position was last placed against. Keeping it, rather than
    // recomputing it, is what lets a parent resize be told apart from a move of the transform.
    private Vector2 _reference;

    public Vector2 AnchorMin { get => _anchorMin; set => Reshape(value, _anchorMax, _pivot); }
    public Vector2 AnchorMax { get => _anchorMax; set => Reshape(_anchorMin, value, _pivot); }

    /// <summary>The point of the box that sits at the transform's position, as a fraction of the size.</summary>
    public Vector2 Pivot { get => _pivot; set => Reshape(_anchorMin, _anchorMax, value); }

    /// <summary>The size when both anchors meet at a point; the margin added to the anchored span otherwise.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            LayoutChildren();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalXY - _reference;
        set => PlaceAt(value);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas is { } canvas) return canvas.Size;
            ParentRect(out var parentSize, out _);
            return SizeIn(parentSize);
        }
    }

    /// <summary>The box relative to the pivot, in this object's own canvas units.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var pivot = EffectivePivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The box in screen pixels for an overlay canvas (world units for a world-space one): the bounds of
    /// its corners through the whole transform chain, so a button scaled to 1.05 reports its swollen box.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var local = LocalRect;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), m);
            var b = Vector3.Transform(new Vector3(local.XMax, local.Y, 0f), m);
            var c = Vector3.Transform(new Vector3(local.X, local.YMax, 0f), m);
            var d = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
            var min = Vector2.Min(Vector2.Min(XY(a), XY(b)), Vector2.Min(XY(c), XY(d)));
            var max = Vector2.Max(Vector2.Max(XY(a), XY(b)), Vector2.Max(XY(c), XY(d)));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Sets both anchors at once, keeping the anchored position.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => Reshape(min, max, _pivot);

    /// <summary>Fills the parent exactly: anchors at the corners, no margin, no offset.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        PlaceAt(Vector2.Zero);
        LayoutChildren();
    }

    protected internal override void OnEnable()
    {
        // A tree that was built detached or sat inactive through a resize catches up here, parents first.
        if (DrivingCanvas != null) return;
        ParentRect(out var parentSize, out var parentPivot);
        SyncTo(parentSize, parentPivot);
    }

    // ------------------------------------------------------------------ layout internals

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>A root overlay canvas's box starts at its top-left corner whatever the stored pivot says.</summary>
    internal Vector2 EffectivePivot => DrivingCanvas != null ? Vector2.Zero : _pivot;

    private Canvas? DrivingCanvas => GetComponent<Canvas>() is { DrivesRect: true } c ? c : null;

    private Vector2 LocalXY => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    private Vector2 ReferenceIn(Vector2 parentSize, Vector2 parentPivot)
        => parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot - parentPivot);

    /// <summary>Moves the local position by however much the reference point moved since it was last placed.</summary>
    internal void SyncTo(Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = ReferenceIn(parentSize, parentPivot);
        if (reference == _reference) return;
        var p = Transform.LocalPosition;
        var shift = reference - _reference;
        _reference = reference;
        Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
    }

    private void PlaceAt(Vector2 anchored)
    {
        if (DrivingCanvas != null) return;
        ParentRect(out var parentSize, out var parentPivot);
        _reference = ReferenceIn(parentSize, parentPivot);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_reference.X + anchored.X, _reference.Y + anchored.Y, p.Z);
    }

    private void Reshape(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot) return;
        var anchored = AnchoredPosition;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        PlaceAt(anchored);
        LayoutChildren();
    }

    /// <summary>Re-places every rect below after this one's size or pivot changed.</summary>
    private void LayoutChildren()
    {
        var size = Size;
        var pivot = EffectivePivot;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) LayoutBelow(t.GetChild(i), size, pivot);
    }

    private static void LayoutBelow(Transform t, Vector2 parentSize, Vector2 parentPivot)
    {
        var rect = t.SceneObject.GetComponent<UIRect>();
        if (rect == null) return; // a plain object has no box, so nothing below it depends on ours
        rect.SyncTo(parentSize, parentPivot);
        var size = rect.SizeIn(parentSize);
        for (int i = 0; i < t.ChildCount; i++) LayoutBelow(t.GetChild(i), size, rect._pivot);
    }

    private void ParentRect(out Vector2 size, out Vector2 pivot)
    {
        var parent = Transform.Parent;
        if (parent == null) { size = Vector2.Zero; pivot = Vector2.Zero; return; }
        RectOf(parent, out size, out pivot);
    }

    /// <summary>The box children of t are laid out in: its UIRect, a root overlay canvas's screen, or nothing.</summary>
    internal static void RectOf(Transform t, out Vector2 size, out Vector2 pivot)
    {
        var so = t.SceneObject;
        var rect = so.GetComponent<UIRect>();
        if (rect != null) { size = rect.Size; pivot = rect.EffectivePivot; return; }
        var canvas = so.GetComponent<Canvas>();
        if (canvas != null && canvas.DrivesRect) { size = canvas.Size; pivot = Vector2.Zero; return; }
        size = Vector2.Zero;
        pivot = Vector2.Zero;
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
