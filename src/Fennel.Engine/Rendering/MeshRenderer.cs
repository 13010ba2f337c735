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
}
