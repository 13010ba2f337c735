using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// One frame's pose on top of the rest pose: per part a turn (Euler degrees in the part's own frame),
/// an offset (in its parent's frame) and a scale factor; and a whole-model tilt, offset and squash
/// applied about the model's origin to the outermost parts. Parts are numbered as in the
/// controller's <see cref="AnimatorController.Parts"/>. Reused every frame.
/// </summary>
public sealed class PoseFrame
{
    public PoseFrame(int partCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(partCount);
        Euler = new Vector3[partCount];
        Offset = new Vector3[partCount];
        Scale = new Vector3[partCount];
        Reset();
    }

    public int PartCount => Euler.Length;
    public Vector3[] Euler { get; }
    public Vector3[] Offset { get; }
    public Vector3[] Scale { get; }
    public Vector3 RootEuler;
    public Vector3 RootOffset;
    public Vector3 RootScale;

    public void Reset()
    {
        Array.Clear(Euler);
        Array.Clear(Offset);
        Array.Fill(Scale, Vector3.One);
        RootEuler = Vector3.Zero;
        RootOffset = Vector3.Zero;
        RootScale = Vector3.One;
    }

    public void Turn(int part, float x, float y = 0f, float z = 0f) => Euler[part] = new Vector3(x, y, z);
    public void Move(int part, Vector3 offset) => Offset[part] = offset;
}
