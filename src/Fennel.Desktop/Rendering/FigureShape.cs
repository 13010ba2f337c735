using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>The proportions of a <see cref="FigureRenderer"/> in its object's frame: what figures drawn in one call share.</summary>
public readonly record struct FigureShape(Vector3 BodyCenter, Vector3 BodySize, Vector3 HeadCenter, Vector3 HeadSize)
{
    public static FigureShape Of(FigureRenderer figure) => new(figure.BodyCenter, figure.BodySize, figure.HeadCenter, figure.HeadSize);

    /// <summary>The middle and half extents of the box round body and head, in the object's frame.</summary>
    public (Vector3 Centre, Vector3 Half) Bounds()
    {
        // The unit capsule reaches half a unit sideways and a unit up and down; the unit sphere half a unit.
        var bodyHalf = Vector3.Abs(BodySize) * new Vector3(0.5f, 1f, 0.5f);
        var headHalf = Vector3.Abs(HeadSize) * 0.5f;
        var min = Vector3.Min(BodyCenter - bodyHalf, HeadCenter - headHalf);
        var max = Vector3.Max(BodyCenter + bodyHalf, HeadCenter + headHalf);
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
