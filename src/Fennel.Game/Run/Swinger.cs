namespace Fennel.Game.Run;

/// <summary>
/// Swings its object about a local axis on a sine between two angles (hammers, axes). The angles
/// are added to the rotation the template gave it.
/// </summary>
public class Swinger : Component
{
    /// <summary>The swinging axis in the object's own frame.</summary>
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>Angle at one end of the swing, degrees.</summary>
    public float fromAngle = -60f;
    /// <summary>Angle at the other end, degrees.</summary>
    public float toAngle = 60f;
    /// <summary>Seconds of one full swing there and back.</summary>
    public float period = 2.5f;
    /// <summary>Seconds already run at start.</summary>
    public float phase;

    private Quaternion _rest;
    private float _time;

    /// <summary>The angle at a moment of the cycle: from fromAngle at 0 to toAngle at half the period.</summary>
    public float AngleAt(float seconds)
    {
        float u = 0.5f - 0.5f * MathF.Cos(MathF.Tau * seconds / MathF.Max(0.01f, period));
        return fromAngle + (toAngle - fromAngle) * u;
    }

    protected override void Awake()
    {
        _rest = Transform.LocalRotation;
        _time = phase;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
        => Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), AngleAt(_time) * Rotations.Deg2Rad);
}
