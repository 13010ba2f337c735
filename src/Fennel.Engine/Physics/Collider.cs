namespace Fennel.Engine;

/// <summary>Base of the collision volumes. STUB: completed by the physics work.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
