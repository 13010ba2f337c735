using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>The swinging kinds: a hammer under an arch, a spiked pendulum and a mallet slamming from the side.</summary>
public static class SwingPrefabs
{
    public const float ArchHeight = 6f;
    public const float ArchHandle = 4.8f;
    public const float ArchSwing = 65f;
    public static readonly Vector3 ArchHead = new(2f, 1.2f, 1.2f);

    public const float PendulumHeight = 6.6f;
    public const float PendulumArm = 5.6f;
    public const float PendulumBall = 0.75f;

    public const float HammerPivotHeight = 0.7f;
    public const float HammerHandle = 5f;
    public static readonly Vector3 HammerHead = new(1.5f, 1.2f, 2f);
    /// <summary>How far outside the track edge the side-mounted kinds stand.</summary>
    public const float SideMount = 0.8f;

    /// <summary>A hammer hanging from a striped beam, swinging along the track through the lane below it.</summary>
    public static void BuildArchHammer(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        ObstacleParts.Begin<ArchHammer>(root, ObstacleType.Axe);
        ObstacleParts.Gantry(root, spot.X, halfWidth, ArchHeight);
        var pivot = Parts.Node(root.Transform, "Hammer", new Vector3(0f, ArchHeight, 0f));
        Parts.Mesh(pivot.Transform, "Handle", PrimitiveShape.Cylinder, RunPalette.CrateDark, new Vector3(0f, -ArchHandle / 2f, 0f), new Vector3(0.22f, ArchHandle, 0.22f));
        var head = Parts.Node(pivot.Transform, "Head", new Vector3(0f, -ArchHandle, 0f));
        Parts.Draw(head, PrimitiveShape.Cube, RunPalette.MetalDark, ArchHead, Vector3.Zero, shadow: true);
        Parts.DangerBar(head.Transform, "Band", Vector3.Zero, ArchHead.X + 0.02f, ArchHead.Z + 0.02f, 0.4f);
        Parts.BoxTrigger(head, ArchHead, Vector3.Zero);
        var swing = pivot.AddComponent<Swinger>();
        swing.axis = Vector3.UnitX;
        swing.fromAngle = -ArchSwing;
        swing.toAngle = ArchSwing;
        swing.period = 2.4f / spot.Speed;
        swing.phase = spot.Phase;
        root.GetComponent<Obstacle>()!.obstacle = pivot;
    }

    /// <summary>A spiked ball on a long arm hanging from a beam across the track, swinging from side to side.</summary>
    public static void BuildPendulum(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var pendulum = ObstacleParts.Begin<Pendulum>(root, ObstacleType.Default);
        ObstacleParts.Gantry(root, spot.X, halfWidth, PendulumHeight);
        var model = Parts.Node(root.Transform, "Model", new Vector3(0f, PendulumHeight, 0f));
        Parts.Mesh(model.Transform, "Arm", PrimitiveShape.Cylinder, RunPalette.Metal, new Vector3(0f, -PendulumArm / 2f, 0f), new Vector3(0.16f, PendulumArm, 0.16f));
        var ball = Parts.Node(model.Transform, "Ball", new Vector3(0f, -PendulumArm, 0f));
        Parts.Draw(ball, PrimitiveShape.Sphere, RunPalette.DangerBlack, new Vector3(PendulumBall * 2f), Vector3.Zero, shadow: true);
        foreach (var e in new[] { new Vector3(0, 0, 0), new Vector3(180, 0, 0), new Vector3(0, 0, 90), new Vector3(0, 0, -90), new Vector3(90, 0, 0), new Vector3(-90, 0, 0) })
        {
            var spike = Parts.Node(ball.Transform, "Spike", Vector3.Zero, e);
            Parts.Draw(spike, PrimitiveShape.Cone, RunPalette.Danger, new Vector3(0.36f, 0.5f, 0.36f), new Vector3(0f, PendulumBall + 0.15f, 0f));
        }
        Parts.SphereTrigger(ball, PendulumBall, Vector3.Zero);
        pendulum.model = model.Transform;
        pendulum.isRotateLeft = spot.RotateLeft;
        root.GetComponent<Obstacle>()!.obstacle = model;
    }

    /// <summary>A giant mallet standing beside the track that slams down across the near part of it.</summary>
    public static void BuildHammer(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var hammer = ObstacleParts.Begin<Hammer>(root, ObstacleType.Axe);
        int side = spot.Side;
        ObstacleParts.SideHousing(root, side, 1.2f, 1.2f);
        var pivot = Parts.Node(root.Transform, "Mallet", new Vector3(0f, HammerPivotHeight, 0f));
        Parts.Mesh(pivot.Transform, "Handle", PrimitiveShape.Cylinder, RunPalette.CrateDark, new Vector3(0f, HammerHandle / 2f, 0f), new Vector3(0.26f, HammerHandle, 0.26f));
        var head = Parts.Node(pivot.Transform, "Head", new Vector3(0f, HammerHandle, 0f));
        Parts.Draw(head, PrimitiveShape.Cube, RunPalette.MetalDark, HammerHead, Vector3.Zero, shadow: true);
        Parts.Mesh(head.Transform, "Face", PrimitiveShape.Cube, RunPalette.Danger, new Vector3(0f, 0f, 0f), new Vector3(HammerHead.X + 0.04f, 0.4f, HammerHead.Z + 0.04f));
        Parts.BoxTrigger(head, HammerHead, Vector3.Zero);
        // Turning about z by +90 lays the handle toward −x: the right-hand mallet falls left, the left one right.
        var swing = pivot.AddComponent<Swinger>();
        swing.axis = Vector3.UnitZ;
        swing.fromAngle = side * 5f;
        swing.toAngle = side * 90f;
        swing.period = 2.6f / spot.Speed;
        swing.phase = spot.Phase;
        hammer.obstacle = pivot;
        hammer.effect = Parts.DisarmEffect(root.Transform, new Vector3(-side * 2.5f, 1f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = pivot;
    }
}
