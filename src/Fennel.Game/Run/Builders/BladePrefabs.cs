/*
 * Builds three blade obstacles under a given root from a level's obstacle spot. Each builder has
 * ObstacleParts.Begin set up the root, adds fixed scenery there, then puts the deadly part on a
 * child node of its own with its meshes, its trigger and an Extender or Spinner, so the trigger
 * travels with what is seen. That node is finally handed to both the obstacle component and the
 * root's Obstacle, while the disarm effect hangs from the root. Spot.Speed divides the Extender
 * times but multiplies the Spinner speed.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>The blades: one shooting out of the track side, a cleaver chopping down and blades spinning low.</summary>
public static class BladePrefabs
{
    public const float BladeHeight = 0.9f;
    /// <summary>
    /// Height of the trigger box; the steel is drawn at 0.6 of it, 0.3, so the box spans 0.65 to
    /// 1.15 above the root and encloses plate and red edge.
    /// </summary>
    public const float BladeThickness = 0.5f;
    /// <summary>
    /// Height handed to the gantry, and the level from which the cleaver's rest position and drop
    /// are worked out.
    /// </summary>
    public const float KnifeHeight = 7f;
    public static readonly Vector3 KnifeBlade = new(2.8f, 1.8f, 0.16f);
    /// <summary>How far the cleaver drops: its edge comes down to this height.</summary>
    public const float KnifeLowest = 0.3f;
    public const float SpinHeight = 0.45f;

    /// <summary>A long blade that shoots out of a striped housing across part of the track and pulls back.</summary>
    public static void BuildBladeExtended(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var blade = ObstacleParts.Begin<BladeExtended>(root, ObstacleType.Default);
        int side = spot.Side;
        // The extra 0.6 stays behind on the housing side at full stretch. With Reach 3 the blade
        // is 3.6 long and rests from 0.1 to 3.7 on its side; moved 3.1 inwards it spans 0.6 to -3.
        float length = spot.Reach + 0.6f;
        ObstacleParts.SideHousing(root, side, length + 0.6f, 1.6f);
        // At rest the blade lies inside the housing; out, its tip reaches `reach` into the track.
        var slide = Parts.Node(root.Transform, "Blade", new Vector3(side * (length / 2f + 0.1f), BladeHeight, 0f));
        Parts.Draw(slide, PrimitiveShape.Cube, RunPalette.Steel, new Vector3(length, BladeThickness * 0.6f, 0.12f), Vector3.Zero, emission: 0.1f);
        Parts.Mesh(slide.Transform, "Edge", PrimitiveShape.Cube, RunPalette.Danger, new Vector3(0f, -BladeThickness * 0.35f, 0f), new Vector3(length, 0.08f, 0.14f));
        // The cone sits beyond the end of the trigger box, which covers only the blade's length.
        Parts.Mesh(slide.Transform, "Tip", PrimitiveShape.Cone, RunPalette.Steel, new Vector3(-side * (length / 2f + 0.2f), 0f, 0f), new Vector3(0.3f, 0.4f, 0.12f), new Vector3(0f, 0f, side * 90f));
        Parts.BoxTrigger(slide, new Vector3(length, BladeThickness, 0.3f), Vector3.Zero);
        var motion = slide.AddComponent<Extender>();
        motion.axis = new Vector3(-side, 0f, 0f);
        // The added 0.1 cancels the gap left at rest, so the blade's end stops exactly Reach past
        // the root's centre.
        motion.distance = spot.Reach + 0.1f;
        // Speed 1 gives a cycle of 0.2 + 0.7 + 0.6 + 1 = 2.5, speed 2 half that. Speed must not be
        // 0, which would make the times infinite.
        float tempo = 1f / spot.Speed;
        motion.outTime = 0.2f * tempo;
        motion.holdOut = 0.7f * tempo;
        motion.backTime = 0.6f * tempo;
        motion.holdIn = 1f * tempo;
        motion.phase = spot.Phase;
        blade.obstacle = slide;
        // Parented to the root because disarming deactivates the blade node before playing this
        // effect; under that node it would be switched off too.
        blade.effect = Parts.DisarmEffect(root.Transform, new Vector3(-side * 2f, 1f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = slide;
    }

    /// <summary>A cleaver hanging from a beam across the track that drops onto the lane below and rises again.</summary>
    public static void BuildKnife(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var knife = ObstacleParts.Begin<Knife>(root, ObstacleType.Axe);
        ObstacleParts.Gantry(root, spot.X, halfWidth, KnifeHeight);
        // The 1 is the grip's length: 7 - 1 - 1.8 - 0.3 = 3.9. The cleaver's centre rests at 5.1
        // and its edge at 4.2, which the drop brings down to 0.3. Keep this in step with the
        // node's position below.
        float drop = KnifeHeight - 1f - KnifeBlade.Y - KnifeLowest;
        var cleaver = Parts.Node(root.Transform, "Cleaver", new Vector3(0f, KnifeHeight - 1f - KnifeBlade.Y / 2f, 0f));
        Parts.Draw(cleaver, PrimitiveShape.Cube, RunPalette.Steel, KnifeBlade, Vector3.Zero, shadow: true, emission: 0.1f);
        Parts.Mesh(cleaver.Transform, "Edge", PrimitiveShape.Cube, RunPalette.Danger, new Vector3(0f, -KnifeBlade.Y / 2f + 0.08f, 0f), new Vector3(KnifeBlade.X, 0.16f, KnifeBlade.Z + 0.02f));
        // Slightly wider and thicker than the blade, so its faces don't coincide with the steel's.
        Parts.Mesh(cleaver.Transform, "Spine", PrimitiveShape.Cube, RunPalette.DangerBlack, new Vector3(0f, KnifeBlade.Y / 2f - 0.12f, 0f), new Vector3(KnifeBlade.X + 0.02f, 0.24f, KnifeBlade.Z + 0.04f));
        // Reaches from the blade's top at 6 up to the gantry height of 7 while the cleaver is at
        // rest.
        Parts.Mesh(cleaver.Transform, "Grip", PrimitiveShape.Cube, RunPalette.DangerBlack, new Vector3(0f, KnifeBlade.Y / 2f + 0.5f, 0f), new Vector3(0.4f, 1f, 0.3f));
        Parts.Mesh(cleaver.Transform, "Hole", PrimitiveShape.Cylinder, RunPalette.MetalDark, new Vector3(KnifeBlade.X * 0.3f, KnifeBlade.Y * 0.25f, 0f), new Vector3(0.4f, 0.2f, 0.4f), new Vector3(90f, 0f, 0f));
        Parts.BoxTrigger(cleaver, new Vector3(KnifeBlade.X, KnifeBlade.Y, 0.3f), Vector3.Zero);
        var chop = cleaver.AddComponent<Extender>();
        chop.axis = -Vector3.UnitY;
        chop.distance = drop;
        float tempo = 1f / spot.Speed;
        chop.outTime = 0.18f * tempo;
        chop.holdOut = 0.35f * tempo;
        chop.backTime = 0.9f * tempo;
        chop.holdIn = 0.8f * tempo;
        chop.phase = spot.Phase;
        knife.obstacle = cleaver;
        knife.effect = Parts.DisarmEffect(root.Transform, new Vector3(0f, 1.5f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = cleaver;
    }

    /// <summary>Two red and black blades spinning just above the track around a short post.</summary>
    public static void BuildRotatingBlade(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var rotating = ObstacleParts.Begin<RotatingBlade>(root, ObstacleType.Default);
        float r = spot.Radius;
        Parts.Mesh(root.Transform, "Post", PrimitiveShape.Cylinder, RunPalette.MetalDark, new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.7f, 0.5f), shadow: true);
        var blades = Parts.Node(root.Transform, "Blades", new Vector3(0f, SpinHeight, 0f));
        Parts.DangerBar(blades.Transform, "Bar", Vector3.Zero, 2f * r, 0.35f, 0.12f);
        Parts.Mesh(blades.Transform, "Cap", PrimitiveShape.Cylinder, RunPalette.Danger, new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f));
        // Sits on the spinning node, so it sweeps round with the bar, covering heights 0.25 to
        // 0.65; the post and its surroundings have no trigger from here.
        Parts.BoxTrigger(blades, new Vector3(2f * r, 0.4f, 0.35f), Vector3.Zero);
        var spin = blades.AddComponent<Spinner>();
        spin.axis = Vector3.UnitY;
        spin.speed = 180f * spot.Speed;
        rotating.obstacle = blades;
        rotating.effect = Parts.DisarmEffect(root.Transform, new Vector3(0f, 0.8f, 0f));
        root.GetComponent<Obstacle>()!.obstacle = blades;
    }
}
