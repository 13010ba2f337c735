using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// Plays a level the way a player steers: one finger pressed at the start and dragged across the
/// screen so the crowd follows the level's bot path, through the real pointer input.
/// </summary>
internal sealed class LevelBot
{
    public sealed record Result(bool Finished, int Hits, int CrowdAtFinish, int Joined, float Seconds, List<SceneObject>? Handed);

    private readonly RunStage _stage;
    private readonly LevelFile _file;
    private readonly float _frame;

    public LevelBot(RunStage stage, LevelFile file, float frame)
    {
        _stage = stage;
        _file = file;
        _frame = frame;
    }

    /// <summary>Screen x that puts the steering target at a world x, for a press made at the middle while the lead stood at 0.</summary>
    private float PointerFor(float x, float sensitivity)
    {
        float width = _stage.World.Screen.Width;
        return width / 2f + x / sensitivity * width;
    }

    public Result Play(float timeLimit)
    {
        var world = _stage.World;
        var crowd = _stage.Crowd;
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        using var joins = new EventCount<EventKey.OnPlayerHit>();
        using var handed = new EventCount<EventKey.JumpToBoard>();
        using var lost = new EventCount<EventKey.OnLose>();
        float sensitivity = crowd.horizontalMovement!.PointerSensitivity;
        float y = world.Screen.Height * 0.6f;
        // The first touch lands on the start panel once it unlocks; it starts the run and stays down to steer.
        float t = 0f;
        while (t < StartPanel.LockTime + 0.1f)
        {
            world.Tick(_frame);
            t += _frame;
        }
        world.Pointer.Press(new Vector2(PointerFor(0f, sensitivity), y));
        world.Tick(_frame);
        t = _frame;
        if (!crowd.horizontalMovement.canMove) throw new InvalidOperationException("The touch did not start the run.");
        while (t < timeLimit && finishes.Count == 0 && lost.Count == 0)
        {
            // Aim a little ahead, by the distance the sideways smoothing lags behind its target.
            var front = crowd.character.Count > 0 ? crowd.character[0].Transform.Position.Z : 0f;
            float ahead = HorizontalMovement.SmoothingTime * crowd.horizontalMovement.forwardMoveSpeed;
            float goal = _file.BotXAt(front + ahead);
            world.Pointer.Move(new Vector2(PointerFor(goal, sensitivity), y));
            world.Tick(_frame);
            t += _frame;
        }
        int atFinish = crowd.character.Count;
        world.Pointer.Release();
        world.Tick(_frame);
        return new Result(finishes.Count > 0, hits.Count, atFinish, joins.Count, t, handed.Count > 0 ? handed.Last.listChar : null);
    }
}
