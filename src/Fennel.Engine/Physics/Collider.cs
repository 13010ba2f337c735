using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A collision volume on a scene object. While enabled and active it takes part in the physics
/// world: solid volumes push dynamic bodies, triggers report enter / stay / exit.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Layers run from 0 to this; see <see cref="PhysicsWorld.IgnoreLayerCollision"/>.</summary>
    public const int MaxLayer = 31;

    private PhysicsWorld? _physics;
    private int _layer;

    /// <summary>A trigger reports overlaps instead of pushing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// The collision layer, 0 to 31 (0 by default). Two volumes whose layers the physics world
    /// was told to ignore never meet: no push, no trigger message, not even a pair tested.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > MaxLayer) throw new ArgumentOutOfRangeException(nameof(value), value, $"A layer is from 0 to {MaxLayer}.");
            _layer = value;
        }
    }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or on its nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the volume as the object stands now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var s = BuildShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    // The attached body as last looked up, and the physics world's body layout it was looked up in.
    private Rigidbody? _body;
    private int _bodyLayout = -1;

    /// <summary>
    /// <see cref="AttachedRigidbody"/>, looked up again only when a body was added or destroyed or
    /// an object moved in the hierarchy since the last time: a crowd's thousands of volumes ask every step.
    /// </summary>
    internal Rigidbody? CachedRigidbody(int layout)
    {
        if (_bodyLayout != layout || (_body != null && _body.IsDestroyed))
        {
            _body = AttachedRigidbody;
            _bodyLayout = layout;
        }
        return _body;
    }

    /// <summary>Slot in the physics world's list, -1 when not registered.</summary>
    internal int Slot = -1;

    /// <summary>Changes at every registration, so pairs remembered from an earlier one go stale.</summary>
    internal int RegistrationId;

    internal bool IsRegistered => RegistrationId != 0;

    /// <summary>The volume in world space, from the object's current world pose and lossy scale.</summary>
    internal abstract WorldShape BuildShape();

    protected internal override void OnEnable()
    {
        var physics = SceneObject.World?.Physics;
        if (physics == null) return;
        _physics = physics;
        physics.Register(this);
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        _physics?.Unregister(this);
        _physics = null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
