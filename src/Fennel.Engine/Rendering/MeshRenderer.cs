using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// What the desktop layer draws for an object: a primitive of unit size (scaled by the transform) in a colour.
/// A composite model is a hierarchy of these. Nothing in the engine draws; the renderer reads this data.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Color Color { get; set; } = Color.White;
    /// <summary>Extra light the surface gives off (0 = lit only by the scene lights).</summary>
    public float Emission { get; set; }
    /// <summary>Draws a soft blob shadow on the ground under the object.</summary>
    public bool CastsBlobShadow { get; set; }
    /// <summary>Position and scale of the primitive inside the object's frame.</summary>
    public Vector3 Offset { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>
    /// Turn of the primitive inside the object's frame, applied after its size and before its offset:
    /// a turned part of a larger piece can be drawn by the piece's own object.
    /// </summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Row-vector matrix from the unit primitive to the object's frame: size, then turn, then offset.</summary>
    public Matrix4x4 LocalModel
    {
        get
        {
            var scaled = Matrix4x4.CreateScale(Size);
            if (!Rotation.IsIdentity) scaled *= Matrix4x4.CreateFromQuaternion(Rotation);
            return scaled * Matrix4x4.CreateTranslation(Offset);
        }
    }
}
