using System.Numerics;

namespace Fennel.Engine;

/// <summary>A box volume, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size of the box in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
