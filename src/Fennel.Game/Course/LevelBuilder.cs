using Fennel.Game.Combat;
using Fennel.Game.Combat.Builders;
using Fennel.Game.Run;
using Fennel.Game.Run.Builders;
using Fennel.Game.UI.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// Builds a level from its file: the track, the obstacles under "OBSTACKLES", pickups, waiting
/// allies, the crowd with its lead, count label and camera, the finish, and the arena past it.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Distance from the finish line to the arena's centre.</summary>
    public const float ArenaGap = 14f;
    /// <summary>Where the run camera sits relative to the lead at the start.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 10f, -12f);
    public const float CameraPitch = 32f;

    /// <summary>Builds the level; its number (when given) picks the shape of its opening.</summary>
    public static LevelManager Build(SceneObject root, LevelFile file, int number = 0)
    {
        var level = root.AddComponent<LevelManager>();
        float half = file.HalfWidth;
        BuildTrack(root.Transform, file);

        var obstacles = Parts.Node(root.Transform, "OBSTACKLES", Vector3.Zero);
        foreach (var o in file.Obstacles) ObstacleCatalog.Build(obstacles.Transform, o, half);
        foreach (var w in file.Walls)
            PickupPrefabs.BuildWall(Parts.Node(obstacles.Transform, "BoxWall", new Vector3(w.X, 0f, w.Z)), w.Columns, w.Rows);

        var pickups = Parts.Node(root.Transform, "Pickups", Vector3.Zero);
        int firstCoins = Openings.First(file.Coins, r => r.Z);
        for (int r = 0; r < file.Coins.Count; r++)
        {
            var row = file.Coins[r];
            for (int i = 0; i < row.Count; i++)
            {
                var at = r == firstCoins ? Openings.Coin(Openings.CoinsOf(number), number, row, i, half) : new Vector3(row.X, 0f, row.Z + i * row.Step);
                PickupPrefabs.BuildCoin(Parts.Node(pickups.Transform, "Coin", at));
            }
        }
        // Pads reach across the whole track whatever their x: a crowd fills the track, and every
        // member that crosses a pad's line is thrown.
        foreach (var p in file.JumpPads) PickupPrefabs.BuildJumpPad(Parts.Node(pickups.Transform, "JumpPad", new Vector3(0f, 0f, p.Z)), file.Width);
        foreach (var b in file.Buttons) PickupPrefabs.BuildButton(Parts.Node(pickups.Transform, "FloorButton", new Vector3(b.X, 0f, b.Z)));
        foreach (var c in file.Cars) PickupPrefabs.BuildCar(Parts.Node(pickups.Transform, "Car", new Vector3(c.X, 0f, c.Z)));

        var allies = Parts.Node(root.Transform, "Allies", Vector3.Zero);
        int firstAllies = Openings.First(file.Allies, a => a.Z);
        for (int a = 0; a < file.Allies.Count; a++)
        {
            var g = file.Allies[a];
            for (int i = 0; i < g.Count; i++)
            {
                var at = a == firstAllies ? Openings.Ally(Openings.AlliesOf(number), g, i, half) : new Vector3(g.X, 0f, g.Z + i * g.Step);
                RunnerPrefab.BuildAlly(Parts.Node(allies.Transform, "Ally", at), g.Mass).xAxisConstrains = half;
            }
        }

        var crowd = Parts.Node(root.Transform, "Crowd", Vector3.Zero);
        var manager = crowd.AddComponent<PlayerManager>();
        var lead = RunnerPrefab.BuildLead(Parts.Node(crowd.Transform, "Runner", Vector3.Zero), file.LeadMass);
        lead.xAxisConstrains = half;
        manager.horizontalMovement = lead;
        manager.bloodEffect = BloodEffect(crowd.Transform);
        BuildCountLabel(crowd.Transform, manager);

        PickupPrefabs.BuildFinish(Parts.Node(root.Transform, "Finish", new Vector3(0f, 0f, file.Finish)), file.Width);

        var camera = Parts.Node(root.Transform, "Main Camera", CameraOffset, new Vector3(CameraPitch, 0f, 0f));
        camera.Tag = Camera.MainCameraTag;
        // The track and the boards are laid out for a portrait screen; a narrower window sees more
        // above and below rather than losing the outer cells of the boards.
        camera.AddComponent<Camera>().MinAspect = UiKit.Reference.X / UiKit.Reference.Y;
        var follow = camera.AddComponent<CameraFollow>();
        follow.transformToFollow = lead.Transform;
        // Added after the follow, so its offset goes on once the follow has placed the camera.
        camera.AddComponent<CameraShake>();
        manager.cameraFollow = follow;

        var arena = ArenaBuilder.Build(root, new Vector3(0f, 0f, file.Finish + ArenaGap));
        manager.camMovepos = arena.camMovePos;
        manager.camWinpos = WinPose(root.Transform, arena);
        return level;
    }

    private static void BuildTrack(Transform root, LevelFile file)
    {
        var track = Parts.Node(root, "Track", Vector3.Zero);
        float start = -14f;
        float end = file.Finish + ArenaGap + 16f;
        float length = end - start;
        float mid = (start + end) / 2f;
        Parts.Mesh(track.Transform, "Floor", PrimitiveShape.Cube, RunPalette.Track, new Vector3(0f, -0.25f, mid), new Vector3(file.Width, 0.5f, length));
        foreach (float side in new[] { -1f, 1f })
            Parts.Mesh(track.Transform, side < 0 ? "GroundL" : "GroundR", PrimitiveShape.Cube, RunPalette.Grass,
                new Vector3(side * (file.Width / 2f + 20.5f), -0.4f, mid), new Vector3(40f, 0.5f, length));
        for (float z = 6f; z < end - 4f; z += 12f)
            Parts.Mesh(track.Transform, "Stripe", PrimitiveShape.Cube, RunPalette.TrackStripe, new Vector3(0f, 0.005f, z), new Vector3(file.Width, 0.01f, 3f));
        Parts.Mesh(track.Transform, "StartLine", PrimitiveShape.Cube, RunPalette.White, new Vector3(0f, 0.01f, 0.9f), new Vector3(file.Width, 0.01f, 0.4f));
        const float kerb = 5f;
        int i = 0;
        for (float z = start; z < end; z += kerb, i++)
        {
            var color = (i & 1) == 0 ? RunPalette.PlayerBlue : RunPalette.White;
            foreach (float side in new[] { -1f, 1f })
                Parts.Mesh(track.Transform, "Kerb", PrimitiveShape.Cube, color, new Vector3(side * (file.Width / 2f + 0.3f), 0.1f, z + kerb / 2f), new Vector3(0.6f, 0.4f, kerb));
        }
    }

    private static ParticleEffect BloodEffect(Transform crowd)
    {
        var fx = Parts.Node(crowd, "BloodEffect", new Vector3(0f, 1f, 0f)).AddComponent<ParticleEffect>();
        fx.Burst = 30;
        fx.Lifetime = 0.6f;
        fx.Speed = 4f;
        fx.Spread = 70f;
        fx.Gravity = 9f;
        fx.StartColor = RunPalette.Blood;
        fx.EndColor = RunPalette.Blood.WithAlpha(0f);
        fx.StartSize = 0.3f;
        fx.EndSize = 0.1f;
        return fx;
    }

    /// <summary>The crowd's count: a small world-space panel that the crowd controller keeps above the first member.</summary>
    private static void BuildCountLabel(Transform crowd, PlayerManager manager)
    {
        var canvas = UIBuild.Canvas("PlayerCanvas", crowd, CanvasMode.WorldSpace);
        canvas.Transform.LocalPosition = new Vector3(0f, manager.labelHeight, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var rect = canvas.GetComponent<UIRect>()!;
        rect.SizeDelta = new Vector2(200f, 110f);
        UIBuild.Image("Back", canvas.Transform, RunPalette.PlayerDark.WithAlpha(0.85f), cornerRadius: 40f, raycastTarget: false);
        manager.charCount = UIBuild.Text("Count", canvas.Transform, "1", 84f, RunPalette.White, bold: true, outline: RunPalette.PlayerDark);
        manager.playerCanvas = canvas;
    }

    /// <summary>The win view: lower than the board view and tipped less steeply, at the same distance along the track.</summary>
    private static Transform? WinPose(Transform root, FinishBoxing arena)
    {
        var board = arena.camMovePos;
        if (board == null) return null;
        var euler = board.EulerAngles;
        var pitch = MathF.Max(10f, Rotations.WrapDelta(euler.X) - 10f);
        var pose = Parts.Node(root, "CamWinPos", root.InverseTransformPoint(board.Position) - new Vector3(0f, 4f, 0f), new Vector3(pitch, euler.Y, 0f));
        return pose.Transform;
    }
}
