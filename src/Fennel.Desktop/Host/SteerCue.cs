using System.Numerics;
using Fennel.Engine;
using Fennel.Game.Course;
using Fennel.Game.Flow;
using Fennel.Game.Run;

namespace Fennel.Desktop.Host;

/// <summary>
/// For driving the window from outside: while the crowd can be steered, the window point a held finger
/// moves to so that the crowd follows the level's bot path, the way the game's own bots steer it.
/// </summary>
public sealed class SteerCue
{
    private int _template = -1;
    private LevelFile? _file;

    /// <summary>The point in render pixels, or null while nothing is to be steered.</summary>
    public Vector2? At(World world)
    {
        var game = GameManager.Instance;
        var crowd = game?.LevelManager?.GetComponentInChildren<PlayerManager>();
        var lead = crowd?.horizontalMovement;
        if (game == null || crowd == null || lead == null || !lead.AllowHorizontalMovement || crowd.character.Count == 0) return null;
        if (game.curLevel != _template)
        {
            _template = game.curLevel;
            _file = LoadFile(_template);
        }
        if (_file == null) return null;
        var finger = world.Pointer.Position;
        return new Vector2(finger.X + BotSteering.FingerShift(_file, crowd, lead, world.Screen.Width), finger.Y);
    }

    // A level without a readable file has no bot path; the cue is simply left out.
    private static LevelFile? LoadFile(int template)
    {
        try { return LevelFile.Load(template); }
        catch (IOException) { return null; }
    }
}
