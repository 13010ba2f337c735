namespace Fennel.Engine;

/// <summary>What the physics step knows about one collider slot: its body, its layer and how it meets others.</summary>
internal readonly struct PhysicsSlot
{
    public PhysicsSlot(Rigidbody? body, bool simulated, bool dynamic, bool trigger, int layer, uint meets)
    {
        Body = body;
        Trigger = trigger;
        Layer = layer;
        Meets = meets;
        // A solid volume of a dynamic body is what gets pushed around.
        Struck = dynamic && !trigger;
        // Simulated bodies push with any volume; bodiless solids stand as walls.
        Pushes = simulated || (body == null && !trigger);
    }

    public Rigidbody? Body { get; }
    public bool Trigger { get; }
    public bool Struck { get; }
    public bool Pushes { get; }
    public int Layer { get; }
    /// <summary>The layers this slot's layer meets, one bit each.</summary>
    public uint Meets { get; }
}
