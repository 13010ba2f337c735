using System.Numerics;

namespace Fennel.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    /// <summary>A box around <paramref name="center"/> with the given full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>The box spanning two corners, in any order.</summary>
    public static Bounds FromMinMax(Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    public Vector3 Center { get; }
    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents { get; }
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>True when the two boxes share any point (touching counts).</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"Bounds(center {Center}, extents {Extents})");
}
