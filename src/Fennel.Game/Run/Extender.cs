namespace Fennel.Game.Run;

/// <summary>
/// Shoots its object out along a local axis, holds, pulls it back and rests, over and over
/// (blades out of walls, cleavers chopping down).
/// </summary>
public class Extender : Component
{
    /// <summary>Direction of travel in the parent's frame.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>How far it goes out.</summary>
    public float distance = 4f;
    public float outTime = 0.25f;
    public float holdOut = 0.6f;
    public float backTime = 0.8f;
    public float holdIn = 1.2f;
    /// <summary>Seconds already run at start.</summary>
    public float phase;

    private Vector3 _rest;
    private float _time;

    /// <summary>Seconds of one whole cycle.</summary>
    public float Cycle => outTime + holdOut + backTime + holdIn;

    /// <summary>Share of the distance travelled at a moment of the cycle (0 in, 1 out).</summary>
    public float ExtensionAt(float seconds)
    {
        float cycle = MathF.Max(0.01f, Cycle);
        float t = seconds % cycle;
        if (t < 0) t += cycle;
        if (t < outTime) return Tween.Evaluate(Ease.OutQuad, t / outTime);
        t -= outTime;
        if (t < holdOut) return 1f;
        t -= holdOut;
        if (t < backTime) return 1f - Tween.Evaluate(Ease.InOutSine, t / backTime);
        return 0f;
    }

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

    private void Apply() => Transform.LocalPosition = _rest + Vector3.Normalize(axis) * (distance * ExtensionAt(_time));
}
