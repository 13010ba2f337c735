using Fennel.Game.Content.Animation;
using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>The odd ones: a giant rolling doughnut, a boxing glove punching from the side, and a mine.</summary>
public static class HazardPrefabs
{
    public const float DonutSize = 2.4f;
    public const float GloveRadius = 0.65f;
    public const float GloveHeight = 1f;
    public const float BombRadius = 0.8f;

    /// <summary>A giant iced doughnut rolling back and forth across the track.</summary>
    public static void BuildFoodObstacle(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        ObstacleParts.Begin<FoodObstacle>(root, ObstacleType.Default);
        var carriage = Parts.Node(root.Transform, "Roller", Vector3.Zero);
        var donut = Parts.Node(carriage.Transform, "Donut", new Vector3(0f, DonutSize / 2f, 0f), new Vector3(90f, 0f, 0f));
        Parts.Draw(donut, PrimitiveShape.Torus, RunPalette.Donut, new Vector3(DonutSize), Vector3.Zero, shadow: true);
        Parts.Mesh(donut.Transform, "Icing", PrimitiveShape.Torus, RunPalette.Icing, new Vector3(0f, -0.12f, 0f), new Vector3(DonutSize * 0.98f, DonutSize * 0.9f, DonutSize * 0.98f));
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10f;
            float r = DonutSize * 0.36f;
            Parts.Mesh(donut.Transform, "Sprinkle", PrimitiveShape.Cube, i % 2 == 0 ? RunPalette.White : RunPalette.PlayerBlue,
                new Vector3(MathF.Cos(a) * r, -0.42f, MathF.Sin(a) * r), new Vector3(0.08f, 0.06f, 0.26f), new Vector3(0f, a * 57f, 0f));
        }
        // Rolling: the ring turns about its hole as it travels.
        var roll = donut.AddComponent<Spinner>();
        roll.axis = Vector3.UnitY;
        roll.speed = 160f * spot.Speed;
        Parts.BoxTrigger(carriage, new Vector3(DonutSize - 0.2f, DonutSize - 0.2f, 0.8f), new Vector3(0f, DonutSize / 2f, 0f));
        var slide = carriage.AddComponent<Oscillator>();
        slide.axis = Vector3.UnitX;
        slide.amplitude = spot.Rail / 2f;
        slide.period = (2f + spot.Rail * 0.4f) / spot.Speed;
        slide.phase = spot.Phase;
        root.GetComponent<Obstacle>()!.obstacle = carriage;
    }

    /// <summary>A red glove on a spring that punches out of a box beside the track.</summary>
    public static void BuildBoxingGlove(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var glove = ObstacleParts.Begin<BoxingGloveRoot>(root, ObstacleType.Default);
        int side = spot.Side;
        ObstacleParts.SideHousing(root, side, 1.4f, 1.8f);
        var anim = GameAnimation.AddTo(root);
        anim.PunchDistance = spot.Reach;
        anim.PunchTime = 0.12f / spot.Speed;
        glove.anim = anim;
        // The glove faces into the track: its own z, along which the punch slides, points across it.
        var fist = Parts.Node(root.Transform, "Glove", new Vector3(-side * GloveRadius, GloveHeight, 0f), new Vector3(0f, -side * 90f, 0f));
        Parts.Draw(fist, PrimitiveShape.Sphere, RunPalette.Danger, new Vector3(GloveRadius * 2f, GloveRadius * 1.8f, GloveRadius * 2.1f), Vector3.Zero, shadow: true);
        Parts.Mesh(fist.Transform, "Thumb", PrimitiveShape.Sphere, RunPalette.Danger, new Vector3(0.35f, 0.3f, 0.1f), new Vector3(0.4f));
        Parts.Mesh(fist.Transform, "Cuff", PrimitiveShape.Cylinder, RunPalette.White, new Vector3(0f, 0f, -GloveRadius), new Vector3(0.8f, 0.4f, 0.8f), new Vector3(90f, 0f, 0f));
        Parts.Mesh(fist.Transform, "Spring", PrimitiveShape.Cylinder, RunPalette.Metal, new Vector3(0f, 0f, -GloveRadius - spot.Reach / 2f), new Vector3(0.2f, spot.Reach, 0.2f), new Vector3(90f, 0f, 0f));
        Parts.SphereTrigger(fist, GloveRadius, Vector3.Zero);
        root.GetComponent<Obstacle>()!.obstacle = fist;
    }

    /// <summary>A black mine with a glowing red cap that blows up under the first thing to touch it.</summary>
    public static void BuildBomb(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        root.Name = nameof(BombTrigger);
        // The volume sits on the root itself, so the mine needs no body: runners bring theirs.
        var bomb = root.AddComponent<BombTrigger>();
        root.AddComponent<Obstacle>().obstacleType = ObstacleType.Default;
        Parts.SphereTrigger(root, BombRadius, new Vector3(0f, 0.4f, 0f));
        var mine = Parts.Node(root.Transform, "Mine", Vector3.Zero);
        Parts.Draw(mine, PrimitiveShape.Sphere, RunPalette.DangerBlack, new Vector3(1.1f, 0.6f, 1.1f), new Vector3(0f, 0.3f, 0f), shadow: true);
        Parts.Mesh(mine.Transform, "Ring", PrimitiveShape.Torus, RunPalette.Metal, new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.25f, 1.2f));
        Parts.Mesh(mine.Transform, "Light", PrimitiveShape.Sphere, RunPalette.Danger, new Vector3(0f, 0.62f, 0f), new Vector3(0.3f), emission: 0.9f);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4f + 0.4f;
            Parts.Mesh(mine.Transform, "Horn", PrimitiveShape.Cylinder, RunPalette.Metal, new Vector3(MathF.Cos(a) * 0.4f, 0.5f, MathF.Sin(a) * 0.4f), new Vector3(0.08f, 0.25f, 0.08f));
        }
        var blast = Parts.Node(root.Transform, "Explosion", new Vector3(0f, 0.6f, 0f));
        var fx = blast.AddComponent<ParticleEffect>();
        fx.Burst = 90;
        fx.Lifetime = 0.8f;
        fx.Speed = 7f;
        fx.SpeedVariation = 0.5f;
        fx.Spread = 180f;
        fx.Gravity = 3f;
        fx.StartColor = RunPalette.Fire;
        fx.EndColor = RunPalette.DangerBlack.WithAlpha(0f);
        fx.StartSize = 0.7f;
        fx.EndSize = 1.4f;
        blast.SetActive(false);
        bomb.mineObject = mine;
        bomb.effect = fx;
        root.GetComponent<Obstacle>()!.obstacle = mine;
    }
}
