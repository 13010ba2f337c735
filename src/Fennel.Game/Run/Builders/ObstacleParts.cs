namespace Fennel.Game.Run.Builders;

/// <summary>Pieces shared by the obstacle templates.</summary>
public static class ObstacleParts
{
    /// <summary>
    /// Puts the kind's component, the look tag and a kinematic body on the obstacle's root; the body
    /// makes the kill volumes on its moving children report to the root. The root is named after the
    /// kind: its class, or <paramref name="kind"/> for kinds with no behaviour of their own.
    /// </summary>
    public static T Begin<T>(SceneObject root, ObstacleType look, string? kind = null) where T : ObstacleObject, new()
    {
        root.Name = kind ?? typeof(T).Name;
        var component = root.AddComponent<T>();
        root.AddComponent<Obstacle>().obstacleType = look;
        Parts.KinematicBody(root);
        return component;
    }

    /// <summary>
    /// Two posts just outside the track with a striped beam between them, for the hanging kinds.
    /// The posts stay outside the track wherever along it the obstacle hangs.
    /// </summary>
    public static void Gantry(SceneObject root, float rootX, float halfWidth, float height)
    {
        float left = -halfWidth - 1.2f - rootX;
        float right = halfWidth + 1.2f - rootX;
        foreach (var (name, x) in new[] { ("PostL", left), ("PostR", right) })
            Parts.Mesh(root.Transform, name, PrimitiveShape.Cube, RunPalette.Metal, new Vector3(x, height / 2f, 0f), new Vector3(0.6f, height, 0.6f), shadow: true);
        Parts.DangerBar(root.Transform, "Beam", new Vector3((left + right) / 2f, height + 0.2f, 0f), right - left + 0.6f, 0.6f, 0.4f);
    }

    /// <summary>A block standing just outside the track edge on the given side, for the side-mounted kinds.</summary>
    public static void SideHousing(SceneObject root, int side, float length, float height)
    {
        var block = Parts.Node(root.Transform, "Housing", new Vector3(side * length / 2f, height / 2f, 0f));
        Parts.Draw(block, PrimitiveShape.Cube, RunPalette.MetalDark, new Vector3(length, height, 1.4f), Vector3.Zero, shadow: true);
        Parts.DangerBar(block.Transform, "Stripe", new Vector3(0f, height / 2f - 0.15f, -0.72f), length, 0.04f, 0.3f);
    }

    /// <summary>Sharp cones pointing out of a face, in rows and columns across it.</summary>
    public static void Spikes(Transform parent, string name, Vector3 faceCenter, Vector3 euler, float width, float depth, int columns, int rows, float height)
    {
        var face = Parts.Node(parent, name, faceCenter, euler);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float x = columns == 1 ? 0f : -width / 2f + width * c / (columns - 1);
                float z = rows == 1 ? 0f : -depth / 2f + depth * r / (rows - 1);
                Parts.Mesh(face.Transform, $"Spike{r}_{c}", PrimitiveShape.Cone, (r + c) % 2 == 0 ? RunPalette.Steel : RunPalette.Danger,
                    new Vector3(x, height / 2f, z), new Vector3(0.32f, height, 0.32f));
            }
    }
}
