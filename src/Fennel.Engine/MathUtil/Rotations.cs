using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Rotation helpers for our left-handed world (+x right, +y up, +z forward, degrees).
/// Euler angles (x, y, z) apply z about Z, then x about X, then y about Y: q = qY · qX · qZ.
/// System.Numerics' rotation formulas already turn +z toward +x for a positive yaw, so only the
/// composition order and the Euler read-back live here.
/// </summary>
public static class Rotations
{
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees: z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // A zero angle is exactly the identity, and a product with the identity is exactly the other
        // factor, so skipping them changes no bit of the result; posing a thousand runners turns
        // most limbs about one axis only.
        var q = Quaternion.Identity;
        if (y != 0f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        if (x != 0f) q = y != 0f ? q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        if (z != 0f)
        {
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
            q = x != 0f || y != 0f ? q * qz : qz;
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>The rotation of Euler angles in degrees: z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        float m12 = ez.Y;
        float x, y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            x = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
            y = MathF.Atan2(ez.X, ez.Z);
            z = MathF.Atan2(ex.Y, ey.Y);
        }
        else
        {
            x = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = MathF.Atan2(-ex.Z, ex.X);
            z = 0;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle wrapped into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>Wraps an angle difference into [-180, 180].</summary>
    public static float WrapDelta(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// A rotation whose forward axis points along <paramref name="forward"/>: right = normalise(up × forward),
    /// up' = forward × right. A zero direction gives null (callers leave the rotation unchanged).
    /// </summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return null;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: pick any right axis perpendicular to forward.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
