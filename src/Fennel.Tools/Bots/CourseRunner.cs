using Fennel.Game.Content;
using Fennel.Game.Course;
using Fennel.Game.Flow;
using Fennel.Game.Run;
using Fennel.Game.Save;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Tools.Bots;

/// <summary>How a headless run steers the crowd.</summary>
public enum CourseLine
{
    /// <summary>Along the level's bot path, as <see cref="BotSteering"/> steers it.</summary>
    BotPath,
    /// <summary>The finger held still: the crowd keeps to the middle of the track.</summary>
    Centre,
    /// <summary>The crowd pressed against the left edge of the track from the start.</summary>
    LeftEdge,
    /// <summary>The crowd pressed against the right edge of the track from the start.</summary>
    RightEdge,
}

/// <summary>
/// How a person's hand steers along the bot path: the aim swings up to <paramref name="AimError"/> units
/// either side of the path, and every <paramref name="LiftEvery"/> seconds the finger is lifted and put
/// down somewhere else on the screen (0: never). <paramref name="Phase"/> (0 to 1) sets one hand apart
/// from another.
/// </summary>
public readonly record struct Hand(float AimError, float LiftEvery, float Phase)
{
    /// <summary>Seconds the finger stays up when it is lifted.</summary>
    public const float LiftTime = 0.05f;
}

/// <summary>How one headless run of a course ended.</summary>
/// <param name="Line">How the crowd was steered.</param>
/// <param name="Finished">The crowd reached the finish (false: the last runner fell).</param>
/// <param name="Crowd">Runners that reached the finish, the lead included (0 when the run was lost).</param>
/// <param name="Peak">Most runners the crowd held at any moment of the run, the lead included.</param>
/// <param name="Joined">Allies that joined during the run.</param>
/// <param name="Coins">Coins picked up.</param>
/// <param name="Seconds">Game seconds from the start touch to the end of the run.</param>
/// <param name="Hits">Where crowd members were hit (x across the track, z along it), in the order of the hits.</param>
public readonly record struct CourseRun(CourseLine Line, bool Finished, int Crowd, int Peak, int Joined, int Coins, float Seconds,
    IReadOnlyList<Vector2>? Hits = null)
{
    /// <summary>Runners lost on the way: everyone who ran (the lead and every ally that joined) less those at the finish.</summary>
    public int Lost => 1 + Joined - Crowd;
}

/// <summary>
/// Runs one level's course with the game's own code, headless: a fresh world boots the game scene in a
/// throw-away data folder, the start panel takes a touch that stays down, and the finger steers the
/// crowd along a chosen line every frame through the real pointer until the crowd reaches the finish
/// or the last runner falls. The crowd is counted as the finish hands it to the board.
/// </summary>
public static class CourseRunner
{
    /// <summary>Length of one stepped frame.</summary>
    public const float Frame = 1f / 60f;
    /// <summary>Seconds the run may take beyond the time the lead needs to reach the finish at cruising speed.</summary>
    public const float SpareTime = 30f;

    /// <summary>Runs level <paramref name="level"/>'s course along <paramref name="line"/>; along the bot path by <paramref name="hand"/> when given.</summary>
    public static CourseRun Run(int level, CourseLine line, int seed = 1, Hand? hand = null)
    {
        return ThrowawayWorld.Run(seed, world => Play(world, level, line, line == CourseLine.BotPath ? hand : null));
    }

    private static CourseRun Play(World world, int level, CourseLine line, Hand? hand)
    {
        GameBoot.Start(world);
        var record = LocalDataManager.Instance.userData;
        record.currentLevel = level;

        // Listening before the level spawns puts these handlers ahead of the level's own: at the finish
        // the crowd is counted before the board takes its runners off the list.
        bool finished = false, lost = false;
        int joined = 0, atFinish = 0;
        PlayerManager? crowdSeen = null;
        void OnFinish()
        {
            if (finished || lost) return;
            finished = true;
            atFinish = crowdSeen?.character.Count ?? 0;
        }
        void OnLose() => lost = true;
        void OnJoin(EventKey.OnPlayerHit e) => joined++;
        var hits = new List<Vector2>();
        var struck = new HashSet<SceneObject>();
        void OnHit(EventKey.OnObstacleHit e)
        {
            if (finished || e.gameObject == null || crowdSeen == null || !crowdSeen.character.Contains(e.gameObject) || !struck.Add(e.gameObject)) return;
            var at = e.gameObject.Transform.Position;
            hits.Add(new Vector2(at.X, at.Z));
        }
        var bus = EventDispatcher.Instance;
        bus.RegisterListener<EventKey.OnFinishGame>(OnFinish);
        bus.RegisterListener<EventKey.OnLose>(OnLose);
        bus.RegisterListener<EventKey.OnPlayerHit>(OnJoin);
        bus.RegisterListener<EventKey.OnObstacleHit>(OnHit);
        try
        {
            world.Tick(Frame);

            var game = GameManager.Instance ?? throw new InvalidOperationException("The game scene has no game manager.");
            var lm = game.LevelManager ?? throw new InvalidOperationException($"Level {level} did not spawn.");
            var crowd = lm.GetComponentInChildren<PlayerManager>() ?? throw new InvalidOperationException($"Level {level} has no crowd.");
            var lead = crowd.horizontalMovement ?? throw new InvalidOperationException($"Level {level}'s crowd has no lead runner.");
            var file = LevelFile.Load(game.curLevel);
            crowdSeen = crowd;

            int wait = (int)MathF.Ceiling((StartPanel.LockTime + 0.1f) / Frame);
            for (int i = 0; i < wait; i++) world.Tick(Frame);
            double coinsBefore = record.coin;
            float width = world.Screen.Width, y = world.Screen.Height * 0.6f, press = width / 2f;
            world.Pointer.Press(new Vector2(press, y));
            world.Tick(Frame);
            if (!lead.canMove) throw new InvalidOperationException($"The touch did not start the run of level {level}.");

            // Past the edge on purpose: the target is clamped to the track, so the crowd hugs it.
            float edge = lead.xAxisConstrains + 1f;
            float limit = file.Finish / MathF.Max(1f, lead.forwardMoveSpeed) + SpareTime;
            float t = 0f;
            int peak = crowd.character.Count;
            float finger = press, nextLift = hand is { LiftEvery: > 0f } h0 ? h0.LiftEvery * (0.5f + h0.Phase) : float.MaxValue, upUntil = -1f;
            int presses = 0;
            while (!finished && !lost && t < limit && hand is { } hd)
            {
                // A hand: it watches where the front is heading and slides the finger to bring it onto the
                // path plus its aiming error; now and then it lifts and comes down somewhere else.
                if (t >= nextLift && upUntil < 0f)
                {
                    world.Pointer.Release();
                    upUntil = t + Hand.LiftTime;
                    nextLift = t + hd.LiftEvery;
                }
                else if (upUntil >= 0f && t >= upUntil)
                {
                    presses++;
                    finger = width * (0.2f + 0.6f * ((presses * 0.618f + hd.Phase) % 1f));
                    world.Pointer.Press(new Vector2(finger, y));
                    upUntil = -1f;
                }
                else if (upUntil < 0f && crowd.character.Count > 0)
                {
                    float goal = BotSteering.GoalX(file, crowd, lead) + hd.AimError * MathF.Sin(t * 3.7f + hd.Phase * MathF.Tau);
                    var front = crowd.character[0].GetComponent<HorizontalMovement>() ?? lead;
                    finger += (goal - front.TargetPlayerPosX) / MathF.Max(front.PointerSensitivity, 1e-3f) * width;
                    world.Pointer.Move(new Vector2(finger, y));
                }
                world.Tick(Frame);
                t += Frame;
                peak = Math.Max(peak, crowd.character.Count);
            }
            while (!finished && !lost && t < limit && hand == null)
            {
                float goal = line switch
                {
                    CourseLine.BotPath => BotSteering.GoalX(file, crowd, lead),
                    CourseLine.LeftEdge => -edge,
                    CourseLine.RightEdge => edge,
                    _ => 0f,
                };
                world.Pointer.Move(new Vector2(BotSteering.FingerX(goal, lead, press, width), y));
                world.Tick(Frame);
                t += Frame;
                peak = Math.Max(peak, crowd.character.Count);
            }
            world.Pointer.Release();
            int coins = (int)Math.Round(record.coin - coinsBefore);
            return new CourseRun(line, finished, finished ? atFinish : 0, peak, joined, coins, t, hits);
        }
        finally
        {
            bus.RemoveListener<EventKey.OnFinishGame>(OnFinish);
            bus.RemoveListener<EventKey.OnLose>(OnLose);
            bus.RemoveListener<EventKey.OnPlayerHit>(OnJoin);
            bus.RemoveListener<EventKey.OnObstacleHit>(OnHit);
        }
    }
}
