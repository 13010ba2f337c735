using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with ordered children.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Made with the first child: most transforms (the parts of models and props) never have one.
    private List<Transform>? _children;
    private static readonly List<Transform> NoChildren = new();

    private bool _dirty = true;
    // Every child is known to be dirty (cleared when one refreshes), so marking this one dirty
    // again need not visit them: a moving runner's many parts are left alone while nobody reads them.
    private bool _childrenDirty;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    // Made for the transforms that are asked for it, which are few (parents of moving children).
    private InverseCache? _inverse;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }
    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent => _parent;
    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children?.Count ?? 0;
    /// <summary>Direct children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children ?? NoChildren;
    /// <summary>The child at a sibling index.</summary>
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent (normalised when set).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>Row-vector matrix from this object's frame to world space.</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>Row-vector matrix from world space to this object's frame.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            // Kept while the transform stands still: every child placed in world space (a crowd's
            // runners, each moved twice a frame) asks its parent for it.
            var cache = _inverse ??= new InverseCache();
            if (!cache.Valid)
            {
                Matrix4x4.Invert(_localToWorld, out cache.Matrix);
                cache.Valid = true;
            }
            return cache.Matrix;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each read in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Product of the scales up the chain (ignores skew, like engines usually do).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point from this object's frame (with scale) to world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    /// <summary>A world point in this object's frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>A direction from this object's frame to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>A world direction in this object's frame (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Moves by v in world space, or in this object's own frame (rotation only, not scale).</summary>
    public void Translate(Vector3 v, bool inOwnFrame = true)
        => Position += inOwnFrame ? Vector3.Transform(v, Rotation) : v;

    /// <summary>Turns the forward axis toward a point; a zero direction leaves the rotation unchanged.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the forward axis toward a point with the given up hint; a zero direction leaves the rotation unchanged.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var q = Rotations.LookRotation(target - Position, up);
        if (q.HasValue) Rotation = q.Value;
    }

    /// <summary>Sets the local position, rotation (normalised) and scale at once: one change instead of three.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
    }

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position; rot = Rotation; scale = LossyScale;
        }
        var oldParent = _parent;
        _parent?._children?.Remove(this);
        _parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            MarkDirty();
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
    }

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => _parent?._children?.IndexOf(this) ?? SceneObject.World?.RootIndex(SceneObject) ?? 0;

    /// <summary>Moves to a sibling index, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.World?.SetRootIndex(SceneObject, index); return; }
        var siblings = _parent._children!;
        siblings.Remove(this);
        index = Math.Clamp(index, 0, siblings.Count);
        siblings.Insert(index, this);
        SceneObject.World?.MarkDrawOrderChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children, so it is drawn last (on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    /// <summary>Moves this transform to the front of its siblings, so it is drawn first.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            if (t._children == null) return null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (this one excluded) by name.</summary>
    public Transform? FindDeep(string name)
    {
        if (_children == null) return null;
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>True if other is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentSilently()
    {
        _parent?._children?.Remove(this);
        _parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A clean child implies a clean parent (a child refreshes its parent first), so a dirty
        // transform already has a dirty subtree and the walk can stop here.
        if (_dirty) return;
        _dirty = true;
        if (_childrenDirty) return;
        if (_children != null) foreach (var c in _children) c.MarkDirty();
        _childrenDirty = true;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_inverse != null) _inverse.Valid = false;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _parent._childrenDirty = false;
        }
        _dirty = false;
    }

    private sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public bool Valid;
    }
}
