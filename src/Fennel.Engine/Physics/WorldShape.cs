using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A collider reduced to world space for one step. Spheres are capsules whose segment has
/// zero length, so every round shape shares the segment tests.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box centre, or the segment's midpoint.</summary>
    public Vector3 Center;
    // Box: unit axes and half sizes along them.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    // Capsule: segment ends and radius.
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
            Half = half,
        };
        var e = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
        Min += d;
        Max += d;
    }

    public readonly bool BoundsOverlap(in WorldShape o)
        => Min.X < o.Max.X && Max.X > o.Min.X
        && Min.Y < o.Max.Y && Max.Y > o.Min.Y
        && Min.Z < o.Max.Z && Max.Z > o.Min.Z;

    /// <summary>The point in box-local coordinates (along the box axes, from its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 d)
        => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}
