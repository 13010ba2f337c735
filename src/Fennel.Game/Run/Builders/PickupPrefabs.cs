using Fennel.Game.Content.Animation;

namespace Fennel.Game.Run.Builders;

/// <summary>The track's pickups and trigger volumes: coins, jump pads, the floor button, box walls and the finish.</summary>
public static class PickupPrefabs
{
    public const float CoinHeight = 1f;
    public const float CoinRadius = 0.7f;
    public static readonly Vector3 PadSize = new(2.4f, 0.6f, 2f);
    public const float ButtonRadius = 0.9f;
    public const float BoxSize = 1.1f;
    /// <summary>Mass of a box before the wall gives way: a light runner barely nudges it.</summary>
    public const float HeavyBoxMass = 1000f;
    /// <summary>Height of the finish volume, tall enough to catch a runner in mid-jump.</summary>
    public const float FinishHeight = 12f;

    public static readonly Template Coin = new("Coin", root => BuildCoin(root));
    public static readonly Template JumpPad = new("JumpPad", root => BuildJumpPad(root));
    public static readonly Template Button = new("FloorButton", root => BuildButton(root));
    public static readonly Template Wall = new("BoxWall", root => BuildWall(root, 5, 3));
    public static readonly Template Finish = new("Finish", root => BuildFinish(root, 12f));
    public static readonly Template Car = new("Car", root => BuildCar(root));

    /// <summary>A gold coin hovering at runner chest height.</summary>
    public static CoinObject BuildCoin(SceneObject root)
    {
        root.Name = "Coin";
        var coin = root.AddComponent<CoinObject>();
        Parts.SphereTrigger(root, CoinRadius, new Vector3(0f, CoinHeight, 0f));
        var face = Parts.Node(root.Transform, "CoinFace", new Vector3(0f, CoinHeight, 0f), new Vector3(90f, 0f, 0f));
        Parts.Draw(face, PrimitiveShape.Cylinder, RunPalette.Gold, new Vector3(0.9f, 0.14f, 0.9f), Vector3.Zero, shadow: true, emission: 0.25f);
        Parts.Mesh(face.Transform, "Rim", PrimitiveShape.Torus, RunPalette.GoldDark, Vector3.Zero, new Vector3(0.95f, 0.2f, 0.95f));
        Parts.Mesh(face.Transform, "Mark", PrimitiveShape.Cube, RunPalette.GoldDark, new Vector3(0f, 0.08f, 0f), new Vector3(0.14f, 0.04f, 0.42f));
        coin.coin = face;
        var fx = Parts.Node(root.Transform, "CoinEffect", new Vector3(0f, CoinHeight, 0f)).AddComponent<ParticleEffect>();
        fx.Burst = 16;
        fx.Lifetime = 0.5f;
        fx.Speed = 3f;
        fx.Spread = 70f;
        fx.Gravity = 4f;
        fx.StartColor = RunPalette.Gold;
        fx.EndColor = RunPalette.Gold.WithAlpha(0f);
        fx.StartSize = 0.2f;
        coin.effect = fx;
        return coin;
    }

    /// <summary>
    /// A yellow pad with black chevrons pointing down the track, <paramref name="width"/> across (the
    /// levels lay them across the whole track, so every member of a crowd crossing the line is thrown).
    /// </summary>
    public static JumpTrigger BuildJumpPad(SceneObject root, float width = 2.4f)
    {
        root.Name = "JumpPad";
        var pad = root.AddComponent<JumpTrigger>();
        Parts.BoxTrigger(root, new Vector3(width, PadSize.Y, PadSize.Z), new Vector3(0f, PadSize.Y / 2f, 0f));
        Parts.Draw(root, PrimitiveShape.Cube, RunPalette.PadYellow, new Vector3(width, 0.16f, PadSize.Z), new Vector3(0f, 0.08f, 0f));
        var ramp = Parts.Node(root.Transform, "Ramp", new Vector3(0f, 0.2f, 0.25f), new Vector3(-14f, 0f, 0f));
        Parts.Draw(ramp, PrimitiveShape.Cube, RunPalette.PadYellow, new Vector3(width - 0.3f, 0.12f, 1.3f), Vector3.Zero);
        // A pair of chevrons every pad's width of the old narrow pad.
        int pairs = Math.Max(1, (int)MathF.Round(width / PadSize.X));
        for (int k = 0; k < pairs; k++)
        {
            float cx = (k - (pairs - 1) * 0.5f) * (width / pairs);
            for (int i = 0; i < 2; i++)
            {
                float z = -0.45f + i * 0.7f;
                Parts.Mesh(root.Transform, "ChevronL", PrimitiveShape.Cube, RunPalette.Black, new Vector3(cx - 0.35f, 0.19f, z), new Vector3(0.16f, 0.04f, 0.8f), new Vector3(0f, 40f, 0f));
                Parts.Mesh(root.Transform, "ChevronR", PrimitiveShape.Cube, RunPalette.Black, new Vector3(cx + 0.35f, 0.19f, z), new Vector3(0.16f, 0.04f, 0.8f), new Vector3(0f, -40f, 0f));
            }
        }
        return pad;
    }

    /// <summary>A round cyan button on a dark base; its cap sinks when pressed.</summary>
    public static DestroyButtonTrigger BuildButton(SceneObject root)
    {
        root.Name = "FloorButton";
        var button = root.AddComponent<DestroyButtonTrigger>();
        var anim = GameAnimation.AddTo(root);
        anim.PressDepth = 0.14f;
        button.anim = anim;
        Parts.BoxTrigger(root, new Vector3(ButtonRadius * 2f, 1.2f, ButtonRadius * 2f), new Vector3(0f, 0.6f, 0f));
        Parts.Draw(root, PrimitiveShape.Cylinder, RunPalette.MetalDark, new Vector3(2.1f, 0.14f, 2.1f), new Vector3(0f, 0.07f, 0f));
        var cap = Parts.Node(root.Transform, "Cap", new Vector3(0f, 0.24f, 0f));
        Parts.Draw(cap, PrimitiveShape.Cylinder, RunPalette.ButtonCyan, new Vector3(1.5f, 0.22f, 1.5f), Vector3.Zero, emission: 0.35f);
        Parts.Mesh(cap.Transform, "Bolt", PrimitiveShape.Cube, RunPalette.White, new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.04f, 0.9f), new Vector3(0f, 30f, 0f));
        return button;
    }

    /// <summary>A wall of heavy crates, columns wide and rows high, centred on the object; a heavy runner scatters it.</summary>
    public static WallBox BuildWall(SceneObject root, int columns, int rows)
    {
        root.Name = "BoxWall";
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var wall = root.AddComponent<WallBox>();
        float width = columns * BoxSize;
        float height = rows * BoxSize;
        // Deeper than the crates, so a runner is inside the volume before it reaches them.
        Parts.BoxTrigger(root, new Vector3(width + 0.4f, height + 0.4f, BoxSize + 2.4f), new Vector3(0f, height / 2f, 0f));
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x = -width / 2f + BoxSize * (c + 0.5f);
                float y = BoxSize * (r + 0.5f);
                var box = Parts.Node(root.Transform, $"Crate{r}_{c}", new Vector3(x, y, 0f));
                var light = ((r + c) & 1) == 0;
                Parts.Draw(box, PrimitiveShape.Cube, light ? RunPalette.Crate : RunPalette.CrateDark, new Vector3(BoxSize * 0.98f), Vector3.Zero, shadow: r == 0);
                Parts.Mesh(box.Transform, "Slat", PrimitiveShape.Cube, light ? RunPalette.CrateDark : RunPalette.Crate, new Vector3(0f, 0f, -BoxSize * 0.5f), new Vector3(BoxSize * 0.9f, 0.14f, 0.04f));
                var solid = box.AddComponent<BoxCollider>();
                solid.Size = new Vector3(BoxSize * 0.98f);
                var body = box.AddComponent<Rigidbody>();
                body.Mass = HeavyBoxMass;
                wall.rbs.Add(body);
            }
        }
        return wall;
    }

    /// <summary>The finish: a chequered arch with a tall trigger across the whole track, tagged "Finish".</summary>
    public static FinishLine BuildFinish(SceneObject root, float trackWidth)
    {
        root.Name = "Finish";
        root.Tag = CollisionDetector.FinishTag;
        var line = root.AddComponent<FinishLine>();
        float span = trackWidth + 4f;
        Parts.BoxTrigger(root, new Vector3(span, FinishHeight, 1f), new Vector3(0f, FinishHeight / 2f, 0f));
        int squares = (int)MathF.Round(span / 1f);
        for (int i = 0; i < squares; i++)
        {
            float x = -span / 2f + i + 0.5f;
            for (int row = 0; row < 2; row++)
            {
                var c = ((i + row) & 1) == 0 ? RunPalette.Black : RunPalette.White;
                Parts.Mesh(root.Transform, $"Floor{row}_{i}", PrimitiveShape.Cube, c, new Vector3(x, 0.02f, row - 0.5f), new Vector3(1f, 0.04f, 1f));
                Parts.Mesh(root.Transform, $"Banner{row}_{i}", PrimitiveShape.Cube, c, new Vector3(x, 5.6f + row * 0.7f, 0f), new Vector3(1f, 0.7f, 0.2f));
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            Parts.Mesh(root.Transform, side < 0 ? "PostL" : "PostR", PrimitiveShape.Cylinder, RunPalette.PlayerBlue,
                new Vector3(side * (span / 2f + 0.3f), 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f), shadow: true);
            Parts.Mesh(root.Transform, side < 0 ? "FlagL" : "FlagR", PrimitiveShape.Cone, RunPalette.White,
                new Vector3(side * (span / 2f + 0.3f), 7.4f, 0f), new Vector3(0.7f, 0.8f, 0.7f));
        }
        return line;
    }

    /// <summary>A toy car parked beside the track; runners can shove it, it harms nobody.</summary>
    public static CarObstacle BuildCar(SceneObject root)
    {
        root.Name = "Car";
        var car = root.AddComponent<CarObstacle>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 30f;
        car.rb = body;
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.8f, 1.2f, 3.4f);
        solid.Center = new Vector3(0f, 0.6f, 0f);
        Parts.Draw(root, PrimitiveShape.Cube, RunPalette.CarBody, new Vector3(1.8f, 0.7f, 3.4f), new Vector3(0f, 0.55f, 0f), shadow: true);
        Parts.Mesh(root.Transform, "Cabin", PrimitiveShape.Cube, RunPalette.Steel, new Vector3(0f, 1.1f, -0.2f), new Vector3(1.5f, 0.55f, 1.7f));
        foreach (var (x, z) in new[] { (-0.9f, 1.1f), (0.9f, 1.1f), (-0.9f, -1.1f), (0.9f, -1.1f) })
            Parts.Mesh(root.Transform, "Wheel", PrimitiveShape.Cylinder, RunPalette.Black, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f), new Vector3(0f, 0f, 90f));
        return car;
    }
}
