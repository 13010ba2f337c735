/*
 * Supplies the shared pieces of the physics tests: a component that records trigger messages, a
 * record that describes a collider as data, and helpers that build objects and advance time. None
 * of the builders takes a World, so a test constructs its World before calling them. A shape made
 * by Box or Sphere has no Rigidbody until Body adds one. Run then ticks the world at a fixed 0.02
 * s.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Physics;

/// <summary>Writes every trigger message it gets, as "enter other", "stay other", "exit other".</summary>
public sealed class TriggerLog : Component
{
    /// <summary>
    /// Entries stay in the order they arrive and are not cleared between ticks, so tests compare
    /// the whole list or look at the last entry.
    /// </summary>
    public List<string> Events { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>A collider described as data, so overlap cases read as a table.</summary>
public sealed record ShapeSetup(string Kind, Vector3 Position, Vector3 Euler, Vector3 Size, float Radius, float Height, int Direction, Vector3 Scale)
{
    /// <summary>
    /// Fields a shape does not use get neutral values, and AddTo does not read them for that kind.
    /// </summary>
    public static ShapeSetup Sphere(Vector3 p, float r) => new("sphere", p, Vector3.Zero, Vector3.One, r, 0, 1, Vector3.One);
    public static ShapeSetup Box(Vector3 p, Vector3 size, Vector3 euler = default) => new("box", p, euler, size, 0, 0, 1, Vector3.One);
    public static ShapeSetup Capsule(Vector3 p, float r, float h, int dir = 1, Vector3 euler = default) => new("capsule", p, euler, Vector3.One, r, h, dir, Vector3.One);

    /// <summary>
    /// Returns a changed copy, so a setup shared between table rows keeps its own scale.
    /// </summary>
    public ShapeSetup Scaled(Vector3 s) => this with { Scale = s };

    /// <summary>
    /// Places the object first, then adds the collider and returns it so the caller can still set
    /// IsTrigger or Center. This overwrites the object's position, rotation and scale.
    /// </summary>
    public Collider AddTo(SceneObject o)
    {
        o.Transform.Position = Position;
        o.Transform.EulerAngles = Euler;
        o.Transform.LocalScale = Scale;
        switch (Kind)
        {
            case "sphere":
                var s = o.AddComponent<SphereCollider>();
                s.Radius = Radius;
                return s;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = Radius;
                c.Height = Height;
                // 0 lays the capsule along x, 1 stands it along y and 2 lays it along z.
                c.Direction = Direction;
                return c;
            // Any kind other than sphere or capsule is built as a box.
            default:
                var b = o.AddComponent<BoxCollider>();
                b.Size = Size;
                return b;
        }
    }

    /// <summary>
    /// Replaces the record's generated text so a failing case reads clearly, with the same number
    /// format under any system culture.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"{Kind} at {Position} turned {Euler} size {Size} r {Radius} h {Height} dir {Direction} scale {Scale}");
}

internal static class PhysicsScene
{
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic, float mass = 1f, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        // The value read back may differ from the one passed: zero comes back as
        // Rigidbody.MinMass.
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// 50 ticks make one second of simulated time; zero ticks leave the world untouched.
    /// </summary>
    public static void Run(World world, int ticks)
    {
        for (int i = 0; i < ticks; i++) world.Tick(0.02f);
    }
}
