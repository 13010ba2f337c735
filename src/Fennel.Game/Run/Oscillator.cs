namespace Fennel.Game.Run;

/// <summary>
/// Slides its object back and forth along a local axis around where the template put it, on a sine
/// (saws on rails, rolling and sliding obstacles).
/// </summary>
public class Oscillator : Component
{
    /// <summary>Direction of travel in the parent's frame.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>Farthest distance from the rest position.</summary>
    public float amplitude = 3f;
    /// <summary>Seconds of one full back-and-forth.</summary>
    public float period = 3f;
    /// <summary>Seconds already run at start, so neighbours can move out of step.</summary>
    public float phase;

    private Vector3 _rest;
    private float _time;

    /// <summary>Offset from the rest position at a moment of the cycle.</summary>
    public float OffsetAt(float seconds) => amplitude * MathF.Sin(MathF.Tau * seconds / MathF.Max(0.01f, period));

    protected override void Awake()
    {
        _rest = Transform.LocalPosition;
        _time = phase;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply() => Transform.LocalPosition = _rest + Vector3.Normalize(axis) * OffsetAt(_time);
}
