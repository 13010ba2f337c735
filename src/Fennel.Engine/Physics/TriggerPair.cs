namespace Fennel.Engine;

/// <summary>
/// Two overlapping colliders remembered between steps. Equality is by registration ids, so a
/// collider that was switched off and on again starts a fresh pair instead of resuming one.
/// </summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public TriggerPair(Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB)
    {
        // The older collider first, so both the key and the order messages go out in are stable.
        if (a.RegistrationId > b.RegistrationId)
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
        }
        A = a;
        B = b;
        BodyA = bodyA;
        BodyB = bodyB;
        IdA = a.RegistrationId;
        IdB = b.RegistrationId;
    }

    public Collider A { get; }
    public Collider B { get; }
    /// <summary>The rigid bodies the colliders were attached to when the pair was seen.</summary>
    public Rigidbody? BodyA { get; }
    public Rigidbody? BodyB { get; }
    public int IdA { get; }
    public int IdB { get; }

    /// <summary>Both colliders are still registered as they were when the pair was seen.</summary>
    public bool IsCurrent => A.RegistrationId == IdA && B.RegistrationId == IdB;

    public bool Equals(TriggerPair other) => IdA == other.IdA && IdB == other.IdB;
    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
    public override int GetHashCode() => unchecked(IdA * 73856093 ^ IdB * 19349663);
}
