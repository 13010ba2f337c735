using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Puts an object under physics. A dynamic body falls, slides to rest on the ground and is
/// pushed by what it meets; a kinematic body is moved by its owner and pushes dynamic bodies
/// without ever being pushed back.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Masses at or below zero would divide by zero; they are raised to this.</summary>
    public const float MinMass = 1e-3f;

    private float _mass = 1f;
    private PhysicsWorld? _physics;

    /// <summary>Mass in kilograms; pushes between bodies are shared by mass.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > MinMass ? value : MinMass;
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its owner; physics never moves it.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity, integrated each physics step while the body is dynamic.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World spin in radians per second; it only turns the object, nothing collides by it.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>
    /// Adds an impulse (a velocity change of impulse / mass) or, with impulseMode off, a force
    /// applied over the next physics step. Kinematic bodies ignore both.
    /// </summary>
    public void AddForce(Vector3 impulse, bool impulseMode = true)
    {
        if (IsKinematic) return;
        if (impulseMode) Velocity += impulse / _mass;
        else PendingForce += impulse;
    }

    /// <summary>The velocity this body pushes with: its own, or for a kinematic body the one its owner moved it at.</summary>
    public Vector3 MotionVelocity => IsKinematic ? KinematicVelocity : Velocity;

    internal int Slot = -1;
    internal Vector3 PendingForce;
    internal Vector3 KinematicVelocity;
    internal Vector3 PreviousPosition;
    internal bool HasPreviousPosition;
    internal bool Grounded;
    // Filled during a step: this body's colliders and the lowest point of its volumes.
    internal readonly List<int> ShapeSlots = new();
    internal float SolidBottom, AnyBottom;

    protected internal override void OnEnable()
    {
        var physics = SceneObject.World?.Physics;
        if (physics == null) return;
        _physics = physics;
        HasPreviousPosition = false;
        physics.Register(this);
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy()
    {
        // Colliders below no longer find it, whether or not it was taking part.
        SceneObject.World?.Physics.BodiesMoved();
        Unregister();
    }

    private void Unregister()
    {
        _physics?.Unregister(this);
        _physics = null;
    }
}
