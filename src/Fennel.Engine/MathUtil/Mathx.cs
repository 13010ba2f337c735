using System.Numerics;

namespace Fennel.Engine;

/// <summary>Small numeric helpers the game's rules are written in.</summary>
public static class Mathx
{
    /// <summary>The target if the gap is within maxDelta, otherwise one step of maxDelta toward it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>The target if within maxDelta, otherwise one step of maxDelta along the line to it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>The value clamped to [0, 1].</summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>From a to b by t, with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>From a to b by t, t not clamped.</summary>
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

    /// <summary>SmoothDamp for a single value.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector3(velocity, 0, 0);
        var r = SmoothDamp(new Vector3(current, 0, 0), new Vector3(target, 0, 0), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = v.X;
        return r.X;
    }
}
