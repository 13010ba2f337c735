using System.Numerics;

namespace Fennel.Engine;

// The factories: each makes a tween, adds it to the current world's runner and returns it for configuring.
public sealed partial class Tween
{
    /// <summary>Moves the transform's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => ForTransform(Kind.Position, t, duration, to);

    /// <summary>Moves only the world x of the transform, leaving the other axes free.</summary>
    public static Tween MoveX(Transform t, float to, float duration) => MoveAxis(t, 0, to, duration);

    /// <summary>Moves only the world y of the transform, leaving the other axes free.</summary>
    public static Tween MoveY(Transform t, float to, float duration) => MoveAxis(t, 1, to, duration);

    /// <summary>Moves only the world z of the transform, leaving the other axes free.</summary>
    public static Tween MoveZ(Transform t, float to, float duration) => MoveAxis(t, 2, to, duration);

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => ForTransform(Kind.LocalPosition, t, duration, to);

    /// <summary>Turns the world Euler angles toward <paramref name="eulerTo"/>, each axis from its current angle (0 to 360).</summary>
    public static Tween Rotate(Transform t, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var tw = ForTransform(Kind.Rotation, t, duration, eulerTo);
        tw._rotateMode = mode;
        return tw;
    }

    /// <summary>Turns the local Euler angles toward <paramref name="eulerTo"/>, each axis from its current angle (0 to 360).</summary>
    public static Tween LocalRotate(Transform t, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var tw = ForTransform(Kind.LocalRotation, t, duration, eulerTo);
        tw._rotateMode = mode;
        return tw;
    }

    /// <summary>Scales the transform's local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) => ForTransform(Kind.LocalScale, t, duration, to);

    /// <summary>Scales the transform's local scale to the same value on every axis.</summary>
    public static Tween Scale(Transform t, float uniform, float duration) => ForTransform(Kind.LocalScale, t, duration, new Vector3(uniform));

    /// <summary>
    /// Jumps the world position to <paramref name="end"/>: x and z travel straight there while y arcs
    /// <paramref name="height"/> above the straight path in <paramref name="hops"/> hops (at least one).
    /// </summary>
    public static Tween Jump(Transform t, Vector3 end, float height, int hops, float duration)
    {
        var tw = ForTransform(Kind.Jump, t, duration, end);
        tw._jumpHeight = height;
        tw._hops = Math.Max(1, hops);
        return tw;
    }

    /// <summary>Drives any float from its current value (read by the getter when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(SceneObject owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tw = new Tween(Kind.Float, owner, null, duration) { _getter = getter, _setter = setter, _to = new Vector3(to, 0, 0) };
        return tw;
    }

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing every step's value to <paramref name="onValue"/>.</summary>
    public static Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return new Tween(Kind.Float, owner, null, duration) { _from = from, _setter = onValue, _to = new Vector3(to, 0, 0) };
    }

    /// <summary>An empty wait of <paramref name="seconds"/> that calls <paramref name="callback"/> at its end.</summary>
    public static Tween Delay(SceneObject owner, float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tw = new Tween(Kind.Wait, owner, null, seconds);
        tw._onComplete = callback;
        return tw;
    }

    /// <summary>Kills every live tween owned by <paramref name="owner"/>, optionally jumping each to its end first.</summary>
    public static void KillAll(SceneObject owner, bool complete = false) => World.Current.Tweens.KillAll(owner, complete);

    private static Tween MoveAxis(Transform t, int axis, float to, float duration)
    {
        var tw = ForTransform(Kind.PositionAxis, t, duration, new Vector3(to, 0, 0));
        tw._axis = axis;
        return tw;
    }

    private static Tween ForTransform(Kind kind, Transform t, float duration, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new Tween(kind, t.SceneObject, t, duration) { _to = to };
    }
}
