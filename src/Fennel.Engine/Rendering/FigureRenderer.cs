using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A plain standing figure: a body (an upright capsule) with a head (a sphere) on it, each in its
/// own colour, placed in the object's frame. Sizes and middles mean what they mean for a
/// <see cref="MeshRenderer"/> of that shape (the unit capsule is one across and two tall, the unit
/// sphere one across), so the figure looks like those two meshes would. A renderer may draw the
/// whole figure as one flat card turned to the camera and shaded pixel by pixel as the two round
/// shapes, which is what it is for: thousands of small, distant figures in a crowd. Such a card
/// covers what lies behind it at the depth of its middle, as figures standing apart do. Figures are
/// drawn opaque.
/// </summary>
public sealed class FigureRenderer : Component
{
    public Color BodyColor { get; set; } = Color.White;
    public Color HeadColor { get; set; } = Color.White;
    /// <summary>Middle of the body in the object's frame.</summary>
    public Vector3 BodyCenter { get; set; } = new(0f, 1f, 0f);
    /// <summary>The body's size as a capsule mesh's: its height is twice <c>Y</c>.</summary>
    public Vector3 BodySize { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Middle of the head in the object's frame.</summary>
    public Vector3 HeadCenter { get; set; } = new(0f, 1.75f, 0f);
    /// <summary>The head's size as a sphere mesh's.</summary>
    public Vector3 HeadSize { get; set; } = new(0.5f);

    /// <summary>The unit capsule to the object's frame, in row-vector order (as <see cref="MeshRenderer.LocalModel"/>).</summary>
    public Matrix4x4 BodyModel => Matrix4x4.CreateScale(BodySize) * Matrix4x4.CreateTranslation(BodyCenter);
    /// <summary>The unit sphere to the object's frame, in row-vector order.</summary>
    public Matrix4x4 HeadModel => Matrix4x4.CreateScale(HeadSize) * Matrix4x4.CreateTranslation(HeadCenter);
}
