using Fennel.Game.Flow;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// A level's course made long and harmless, for measuring a crowd of a given size: its obstacles
/// repeat along the whole length and keep moving, but stand on a layer the crowd does not meet;
/// the bot path repeats with them; allies, coins, pads, buttons, walls and cars are left out, so
/// nothing joins, leaves or jumps and the crowd stays the size it was made.
/// </summary>
public static class ClearTrack
{
    /// <summary>The collision layer of disarmed obstacles: it ignores the crowd's layer.</summary>
    public const int DisarmedLayer = 9;
    /// <summary>
    /// Length of the clear track; a crowd runs it in about 95 seconds, long enough for the front of a
    /// crowd of thousands (which grows forward, some 250 units ahead of its lead) to stay short of
    /// the finish while a bench times it.
    /// </summary>
    public const float DefaultLength = 1450f;
    /// <summary>Name of the node the level builder puts the obstacles under.</summary>
    public const string ObstaclesNode = "OBSTACKLES";

    /// <summary>The course of <paramref name="source"/> repeated to the given length, with nothing on it that changes the crowd.</summary>
    public static LevelFile Make(LevelFile source, float length = DefaultLength)
    {
        var file = new LevelFile
        {
            Name = source.Name + " (clear)",
            Width = source.Width,
            LeadMass = source.LeadMass,
            Length = length,
            Finish = length - (source.Length - source.Finish),
        };
        // The source's course, end to end, as often as it fits before the finish.
        float period = MathF.Max(source.Finish, 1f);
        for (float shift = 0f; shift < file.Finish; shift += period)
        {
            foreach (var o in source.Obstacles)
                if (o.Z + shift < file.Finish - 10f) file.Obstacles.Add(Shifted(o, shift));
            foreach (var p in source.Bot)
                if (p.Z + shift <= file.Finish) file.Bot.Add(new LevelFile.BotPoint { Z = p.Z + shift, X = p.X });
        }
        return file;
    }

    /// <summary>
    /// Puts the clear form of a level's course in the catalogue in place of the level's own
    /// template and sets the world's physics so that the crowd does not meet disarmed obstacles.
    /// Spawning that level number then builds the clear track.
    /// </summary>
    public static LevelFile Register(World world, int level, float length = DefaultLength)
    {
        var file = Make(LevelFile.Load(level), length);
        world.Physics.IgnoreLayerCollision(RunnerPrefab.CrowdLayer, DisarmedLayer);
        world.Resources.Register(GameManager.LevelPathPrefix + level, new Template("Level_" + level, root =>
        {
            LevelBuilder.Build(root, file);
            Disarm(root);
        }));
        return file;
    }

    /// <summary>Moves every volume under the level's obstacle node to the disarmed layer.</summary>
    public static void Disarm(SceneObject level)
    {
        var children = level.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var node = children[i].SceneObject;
            if (node.Name != ObstaclesNode) continue;
            foreach (var c in node.GetComponentsInChildren<Collider>(includeInactive: true)) c.Layer = DisarmedLayer;
        }
    }

    private static LevelFile.ObstacleSpot Shifted(LevelFile.ObstacleSpot o, float shift) => new()
    {
        Kind = o.Kind,
        X = o.X,
        Z = o.Z + shift,
        Rail = o.Rail,
        Speed = o.Speed,
        Side = o.Side,
        Reach = o.Reach,
        Radius = o.Radius,
        Width = o.Width,
        RotateLeft = o.RotateLeft,
        Phase = o.Phase,
    };
}
