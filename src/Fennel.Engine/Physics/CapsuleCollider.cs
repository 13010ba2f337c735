using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A capsule volume: a cylinder with round ends along one local axis. Height counts the end
/// caps; a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int _direction = 1;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full length end to end, caps included, in the object's local space.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
        }
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        float r = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * along * 0.5f - r, 0f);
        var c = t.TransformPoint(Center);
        var d = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
