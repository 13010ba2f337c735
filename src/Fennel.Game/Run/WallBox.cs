namespace Fennel.Game.Run;

/// <summary>
/// A wall of loose boxes: a runner of mass 22 or more inside the wall's volume makes every box light,
/// so the crowd scatters them; a lighter runner leaves them as heavy as they were built.
/// </summary>
public class WallBox : Component
{
    /// <summary>Lightest runner that makes the boxes give way.</summary>
    public const float BreakingMass = 22f;
    /// <summary>Mass of a box once the wall gives way.</summary>
    public const float LightBoxMass = 1f;

    /// <summary>The wall's loose boxes.</summary>
    public List<Rigidbody> rbs = new();
    /// <summary>Set once the boxes have been made light.</summary>
    public bool hasChangeMass;

    // The first physics step of an overlap reports an entry rather than a stay; it counts too.
    protected override void OnTriggerEnter(Collider other) => Check(other);

    protected override void OnTriggerStay(Collider other) => Check(other);

    private void Check(Collider other)
    {
        if (hasChangeMass) return;
        var runner = other.SceneObject.GetComponent<HorizontalMovement>();
        if (runner == null) return;
        var body = other.AttachedRigidbody ?? runner.GetComponent<Rigidbody>();
        if (body == null || body.Mass < BreakingMass) return;
        foreach (var box in rbs) box.Mass = LightBoxMass;
        hasChangeMass = true;
    }
}
