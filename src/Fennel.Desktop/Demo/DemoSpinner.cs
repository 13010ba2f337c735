using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Demo;

/// <summary>Turns its object steadily about its own axes.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>Turn per second about the object's own x, y and z axes, in degrees.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 45f, 0f);

    protected override void Update()
    {
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Rotations.Euler(DegreesPerSecond * Time.DeltaTime));
    }
}
