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
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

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

/// <summary>Small numeric helpers the game's rules are written in.</summary>
public static class Mathx
{
    /// <summary>The target if the gap is within maxDelta, otherwise one step of maxDelta toward it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Critically damped smoothing toward a target with a velocity state:
    /// ω = 2/s, k = ωt, e = 1/(1 + k + 0.48k² + 0.235k³); the change is capped at maxSpeed × s;
    /// an output past the target snaps to it with zero velocity.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float s = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / s;
        float k = omega * deltaTime;
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var original = target;
        float maxChange = maxSpeed * s;
        float len = change.Length();
        if (len > maxChange && len > 0f) change = change / len * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        var output = target + (change + temp) * e;
        if (Vector3.Dot(original - current, output - original) > 0f)
        {
            output = original;
            velocity = deltaTime > 0 ? (output - original) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector3(velocity, 0, 0);
        var r = SmoothDamp(new Vector3(current, 0, 0), new Vector3(target, 0, 0), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = v.X;
        return r.X;
    }
}
