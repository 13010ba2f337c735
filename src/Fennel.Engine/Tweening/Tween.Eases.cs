namespace Fennel.Engine;

// The ease curves a tween's progress runs through.
public sealed partial class Tween
{
    /// <summary>The ease curve at <paramref name="t"/> (clamped to 0..1); 0 and 1 map exactly to 0 and 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((Overshoot + 1f) * u + Overshoot) + 1f;
            }
            case Ease.InOutBack:
            {
                const float s = Overshoot * 1.525f;
                float tau = t * 2f;
                if (tau < 1f) return tau * tau * ((s + 1f) * tau - s) / 2f;
                tau -= 2f;
                return (tau * tau * ((s + 1f) * tau + s) + 2f) / 2f;
            }
            default: // Linear, and Flash with no flash settings
                return t;
        }
    }
}
