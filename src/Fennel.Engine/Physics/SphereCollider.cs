using System.Numerics;

namespace Fennel.Engine;

/// <summary>A ball volume; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in the object's local space.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        return WorldShape.Capsule(c, c, MathF.Abs(Radius) * MaxAbs(t.LossyScale));
    }
}
