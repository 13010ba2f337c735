namespace Fennel.Game.Run;

/// <summary>Turns its object about one of its own axes at a steady speed (saw discs, spinning arms).</summary>
public class Spinner : Component
{
    /// <summary>The turning axis in the object's own frame.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed = 360f;

    protected override void Update()
    {
        float angle = speed * Time.DeltaTime * Rotations.Deg2Rad;
        if (angle == 0f) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
