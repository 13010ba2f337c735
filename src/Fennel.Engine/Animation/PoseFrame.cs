using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// One frame's pose on top of the rest pose: per part a turn (Euler degrees in the part's own frame),
/// an offset (in its parent's frame) and a scale factor; and a whole-model tilt, offset and squash
/// applied about the model's origin to the outermost parts. Reused every frame.
/// </summary>
internal sealed class PoseFrame
{
    public const int PartCount = (int)AnimatorPart.Spikes + 1;

    public readonly Vector3[] Euler = new Vector3[PartCount];
    public readonly Vector3[] Offset = new Vector3[PartCount];
    public readonly Vector3[] Scale = new Vector3[PartCount];
    public Vector3 RootEuler;
    public Vector3 RootOffset;
    public Vector3 RootScale;

    public PoseFrame() => Reset();

    public void Reset()
    {
        Array.Clear(Euler);
        Array.Clear(Offset);
        Array.Fill(Scale, Vector3.One);
        RootEuler = Vector3.Zero;
        RootOffset = Vector3.Zero;
        RootScale = Vector3.One;
    }

    public void Turn(AnimatorPart part, float x, float y = 0f, float z = 0f) => Euler[(int)part] = new Vector3(x, y, z);
    public void Move(AnimatorPart part, Vector3 offset) => Offset[(int)part] = offset;
}
