/*
 * Assembles two spike obstacles under a root the caller supplies, taking size and timing from the
 * level's obstacle spot. Each builder begins the obstacle on the root, then keeps still parts and
 * moving parts in separate child nodes. The trigger sits on the moving node, so the hit area
 * travels with the spikes. Last, the finished nodes are handed to the obstacle components on the
 * root.
 */
using Fennel.Game.Content.Animation;
using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>The spiked kinds: a spiked cube sliding on a base, and spikes popping out of a floor plate.</summary>
public static class SpikePrefabs
{
    public const float CubeSize = 1.4f;
    public const float CubeSpike = 0.35f;
    public const float FloorSpikeHeight = 0.8f;
    public const float FloorDepth = 2f;
    /// <summary>How far the floor spikes sink between pops: all the way below the track.</summary>
    public const float FloorSink = 1.05f;

    /// <summary>A steel cube bristling with spikes, sliding along a striped base across the track.</summary>
    public static void BuildCubeWithSpikes(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var cube = ObstacleParts.Begin<CubeWithSpikes>(root, ObstacleType.Spike);
        var bar = Parts.Node(root.Transform, "Base", Vector3.Zero);
        // The cube's centre travels half the rail each way, so the bar outruns it: with a rail of
        // 4 the bar reaches 3.2 from the middle, and the side spikes' tips 2 + 0.7 + 0.35 = 3.05.
        Parts.DangerBar(bar.Transform, "Rail", new Vector3(0f, 0.06f, 0f), spot.Rail + CubeSize + 1f, CubeSize + 0.4f, 0.12f);
        var body = Parts.Node(root.Transform, "SpikedCube", Vector3.Zero);
        float half = CubeSize / 2f;
        var block = Parts.Node(body.Transform, "Block", new Vector3(0f, half + 0.1f, 0f));
        Parts.Draw(block, PrimitiveShape.Cube, RunPalette.Metal, new Vector3(CubeSize), Vector3.Zero, shadow: true);
        // Five faces only: the underside, 0.1 above the root, gets no spikes.
        foreach (var (name, e, at) in new[]
        {
            ("Top", new Vector3(0, 0, 0), new Vector3(0, half, 0)),
            ("Front", new Vector3(-90, 0, 0), new Vector3(0, 0, -half)),
            ("Back", new Vector3(90, 0, 0), new Vector3(0, 0, half)),
            ("Left", new Vector3(0, 0, 90), new Vector3(-half, 0, 0)),
            ("Right", new Vector3(0, 0, -90), new Vector3(half, 0, 0)),
        })
            ObstacleParts.Spikes(block.Transform, name, at, e, CubeSize * 0.7f, CubeSize * 0.7f, 3, 3, CubeSpike);
        float reach = half + CubeSpike;
        // Covers block and spikes together: 2.1 wide and deep, and from 0.1 up to 1.85, where the
        // top spikes end.
        Parts.BoxTrigger(body, new Vector3(2f * reach, CubeSize + CubeSpike, 2f * reach), new Vector3(0f, (CubeSize + CubeSpike) / 2f + 0.1f, 0f));
        var slide = body.AddComponent<Oscillator>();
        slide.axis = Vector3.UnitX;
        slide.amplitude = spot.Rail / 2f;
        // A longer rail lengthens the cycle and speed divides it: rail 4 at speed 1 gives 3.1, at
        // speed 2 gives 1.55.
        slide.period = (1.5f + spot.Rail * 0.4f) / spot.Speed;
        slide.phase = spot.Phase;
        cube.obstacle = body;
        cube.spikeBase = bar;
        cube.effect = Parts.DisarmEffect(root.Transform, new Vector3(0f, 1f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = body;
    }

    /// <summary>A plate across part of the track whose spikes pop up and sink away in turn.</summary>
    public static void BuildSpikesGround(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var ground = ObstacleParts.Begin<SpikesGround>(root, ObstacleType.Spike);
        float w = spot.Width;
        var anim = GameAnimation.AddTo(root);
        anim.InitialState = "Pop";
        // Must stay above FloorSpikeHeight: 1.05 against 0.8 leaves sunken tips 0.25 below the
        // plate's base.
        anim.PopHeight = FloorSink;
        anim.PopPeriod = 2f / spot.Speed;
        var plate = Parts.Node(root.Transform, "Plate", Vector3.Zero);
        Parts.Draw(plate, PrimitiveShape.Cube, RunPalette.MetalDark, new Vector3(w, 0.06f, FloorDepth), new Vector3(0f, 0.03f, 0f));
        foreach (float z in new[] { -FloorDepth / 2f, FloorDepth / 2f })
            Parts.DangerBar(plate.Transform, "Border", new Vector3(0f, 0.05f, z), w, 0.16f, 0.08f);
        var spikes = Parts.Node(root.Transform, "Spikes", Vector3.Zero);
        // About one column per 0.55 of width, never under two: width 3 gives 5.
        int columns = Math.Max(2, (int)MathF.Round(w / 0.55f));
        ObstacleParts.Spikes(spikes.Transform, "Row", Vector3.Zero, Vector3.Zero, w - 0.4f, FloorDepth - 0.5f, columns, 4, FloorSpikeHeight);
        Parts.BoxTrigger(spikes, new Vector3(w, FloorSpikeHeight, FloorDepth - 0.2f), new Vector3(0f, FloorSpikeHeight / 2f, 0f));
        ground.anim = anim;
        ground.spike = spikes;
        ground.spikeBase = plate;
        ground.effect = Parts.DisarmEffect(root.Transform, new Vector3(0f, 0.6f, 0f));
        // Needs an Obstacle on the root by now, or this throws.
        root.GetComponent<Obstacle>()!.obstacle = spikes;
    }
}
