namespace Fennel.Game.Combat.Builders;

/// <summary>Small helpers for building models out of primitives.</summary>
public static class ModelKit
{
    /// <summary>An empty object under parent at a local position and rotation.</summary>
    public static SceneObject Node(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        if (euler is { } e) o.Transform.LocalRotation = Rotations.Euler(e.X, e.Y, e.Z);
        return o;
    }

    /// <summary>
    /// A primitive under parent: the object sits at localPosition, the mesh at offset from it. An
    /// unturned part that nothing looks for by name (not a "Team" part, not one the animator poses)
    /// is drawn by the parent itself at localPosition + offset, without an object of its own.
    /// </summary>
    public static MeshRenderer Mesh(string name, Transform parent, PrimitiveShape shape, Color color, Vector3 localPosition,
        Vector3 size, Vector3? euler = null, Vector3? offset = null, float emission = 0f)
    {
        if (Run.Builders.Parts.NeedsNoObject(name, euler))
            return Dress(parent.SceneObject, shape, color, size, localPosition + (offset ?? Vector3.Zero), emission);
        var o = Node(name, parent, localPosition, euler);
        return Dress(o, shape, color, size, offset, emission);
    }

    /// <summary>Gives an existing object a primitive mesh.</summary>
    public static MeshRenderer Dress(SceneObject o, PrimitiveShape shape, Color color, Vector3 size, Vector3? offset = null, float emission = 0f)
    {
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        m.Size = size;
        m.Offset = offset ?? Vector3.Zero;
        m.Emission = emission;
        return m;
    }
}
