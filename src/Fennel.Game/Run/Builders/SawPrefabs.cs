using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>
/// The saws: a disc sliding along a rail, a big disc spinning in the track, and two discs on a spinning
/// arm. They react to a runner as every obstacle does and all their motion is in their parts, so their
/// root carries the base obstacle component under the kind's name.
/// </summary>
public static class SawPrefabs
{
    public const string LineSaw = nameof(LineSaw);
    public const string CircleSaw = nameof(CircleSaw);
    public const string SawRotate2 = nameof(SawRotate2);

    public const float LineDisc = 2f;
    public const float BigDisc = 3.2f;
    public const float ArmDisc = 1.6f;

    /// <summary>A spinning toothed disc standing in the object's local x–y plane, centred on it; spinners turn it about local z.</summary>
    public static SceneObject Disc(Transform parent, string name, Vector3 position, float diameter, float spin, Vector3? euler = null)
    {
        var holder = Parts.Node(parent, name, position, euler);
        var disc = Parts.Node(holder.Transform, "Blade", Vector3.Zero, new Vector3(90f, 0f, 0f));
        Parts.Draw(disc, PrimitiveShape.Cylinder, RunPalette.Steel, new Vector3(diameter, 0.12f, diameter), Vector3.Zero, emission: 0.1f);
        Parts.Mesh(disc.Transform, "Hub", PrimitiveShape.Cylinder, RunPalette.Danger, Vector3.Zero, new Vector3(diameter * 0.3f, 0.2f, diameter * 0.3f));
        Parts.Mesh(disc.Transform, "Bolt", PrimitiveShape.Cylinder, RunPalette.DangerBlack, Vector3.Zero, new Vector3(diameter * 0.1f, 0.26f, diameter * 0.1f));
        int teeth = Math.Max(8, (int)(diameter * 6f));
        float r = diameter / 2f;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float yaw = -a * Rotations.Rad2Deg + 45f;
            Parts.Mesh(disc.Transform, "Tooth", PrimitiveShape.Cube, i % 2 == 0 ? RunPalette.MetalDark : RunPalette.Danger, at,
                new Vector3(0.22f, 0.1f, 0.22f), new Vector3(0f, yaw, 0f));
        }
        var spinner = disc.AddComponent<Spinner>();
        spinner.axis = Vector3.UnitY;
        spinner.speed = spin;
        return holder;
    }

    /// <summary>A disc sliding back and forth along a red and black rail across the track.</summary>
    public static void BuildLineSaw(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        ObstacleParts.Begin<ObstacleObject>(root, ObstacleType.Saw, LineSaw);
        float travel = spot.Rail / 2f;
        Parts.DangerBar(root.Transform, "Rail", new Vector3(0f, 0.06f, 0f), spot.Rail + LineDisc + 0.4f, 0.5f, 0.12f);
        var carriage = Parts.Node(root.Transform, "Carriage", Vector3.Zero);
        Disc(carriage.Transform, "Saw", new Vector3(0f, 0.75f, 0f), LineDisc, 540f * spot.Speed);
        Parts.BoxTrigger(carriage, new Vector3(LineDisc - 0.1f, 1.6f, 0.4f), new Vector3(0f, 0.8f, 0f));
        var slide = carriage.AddComponent<Oscillator>();
        slide.axis = Vector3.UnitX;
        slide.amplitude = travel;
        slide.period = (1.2f + spot.Rail * 0.35f) / spot.Speed;
        slide.phase = spot.Phase;
        root.GetComponent<Obstacle>()!.obstacle = carriage;
    }

    /// <summary>A big disc spinning in a striped housing sunk in the track.</summary>
    public static void BuildCircleSaw(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        ObstacleParts.Begin<ObstacleObject>(root, ObstacleType.Saw, CircleSaw);
        Parts.DangerBar(root.Transform, "Housing", new Vector3(0f, 0.1f, 0f), BigDisc + 0.8f, 0.7f, 0.2f);
        var saw = Disc(root.Transform, "Saw", new Vector3(0f, 0.6f, 0f), BigDisc, 420f * spot.Speed);
        Parts.BoxTrigger(root, new Vector3(BigDisc - 0.2f, 2.1f, 0.4f), new Vector3(0f, 1.05f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = saw;
    }

    /// <summary>A striped pillar turning an arm with a disc at each end.</summary>
    public static void BuildSawRotate2(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        ObstacleParts.Begin<ObstacleObject>(root, ObstacleType.Saw, SawRotate2);
        float r = spot.Radius;
        for (int i = 0; i < 3; i++)
            Parts.Mesh(root.Transform, "Pillar", PrimitiveShape.Cylinder, i % 2 == 0 ? RunPalette.Danger : RunPalette.DangerBlack,
                new Vector3(0f, 0.2f + i * 0.4f, 0f), new Vector3(0.6f, 0.4f, 0.6f), shadow: i == 0);
        var arm = Parts.Node(root.Transform, "Arm", new Vector3(0f, 0.85f, 0f));
        Parts.Draw(arm, PrimitiveShape.Cube, RunPalette.MetalDark, new Vector3(2f * r, 0.18f, 0.22f), Vector3.Zero);
        var spin = arm.AddComponent<Spinner>();
        spin.axis = Vector3.UnitY;
        spin.speed = 100f * spot.Speed;
        foreach (float side in new[] { -1f, 1f })
        {
            // Each disc stands along the arm's circle, so it cuts the way it travels.
            var disc = Disc(arm.Transform, side < 0 ? "SawL" : "SawR", new Vector3(side * r, 0f, 0f), ArmDisc, 600f * spot.Speed, new Vector3(0f, 90f, 0f));
            Parts.BoxTrigger(disc, new Vector3(ArmDisc - 0.1f, ArmDisc - 0.1f, 0.4f), Vector3.Zero);
        }
        root.GetComponent<Obstacle>()!.obstacle = arm;
    }
}
