/*
 * Describes a five-part figure as a template and offers a sprite that takes its picture from it,
 * which DemoInterface shows on its card.
 */
using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Demo;

/// <summary>A little figure made of primitives, and a sprite that shows its picture.</summary>
public static class Figure
{
    /// <summary>
    /// Must stay above Portrait: static fields are initialised in textual order, and Portrait would
    /// otherwise take a null Model.
    /// </summary>
    public static readonly Template Model = new("DemoFigure", Build);

    /// <summary>The figure's picture, drawn by the renderer from the model.</summary>
    public static readonly Sprite Portrait = new("DemoFigure", 128, 128) { ModelSource = Model };

    private static void Build(SceneObject root)
    {
        Part(root, "LegL", PrimitiveShape.Capsule, Color.FromHex("#1B5CC4"), new Vector3(-0.15f, 0.35f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
        Part(root, "LegR", PrimitiveShape.Capsule, Color.FromHex("#1B5CC4"), new Vector3(0.15f, 0.35f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
        Part(root, "Body", PrimitiveShape.Cube, Color.FromHex("#2D7FF9"), new Vector3(0f, 1f, 0f), new Vector3(0.55f, 0.6f, 0.35f));
        // The head's centre is 0.25 above the body's top at 1.3; the slightly wider, flattened cap
        // overlaps its crown.
        Part(root, "Head", PrimitiveShape.Sphere, Color.FromHex("#F5C8A0"), new Vector3(0f, 1.55f, 0f), new Vector3(0.45f));
        Part(root, "Cap", PrimitiveShape.Sphere, Color.FromHex("#FF8A1F"), new Vector3(0f, 1.68f, 0f), new Vector3(0.48f, 0.25f, 0.48f));
    }

    private static void Part(SceneObject root, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 size)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = position;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        // Sizing the mesh rather than the transform leaves the part's own scale alone.
        mesh.Size = size;
    }
}
