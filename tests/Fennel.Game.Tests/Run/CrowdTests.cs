/*
 * Plays short runs on a booted stage and checks how the crowd gains, places, loses and hands over
 * its runners, and what the count label and the camera do meanwhile. Each test builds its own
 * RunStage from a level string, then steps frames or dispatches events through the shared
 * EventDispatcher.Instance and reads the state of s.Crowd, s.Lead and s.CameraFollow. Tests that
 * need a moving crowd call StartRun first; those about a single reaction dispatch the event
 * without running. An EventCount has to exist before the action it counts, so the counters are
 * made ahead of StartRun or Dispatch. In s.Crowd.character the leading runner is at index 0 and
 * joined allies follow it.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

public class CrowdTests
{
    // Allies straight ahead of the lead; an obstacle far enough on that the tests choose when to meet it.
    private const string TwoAllies = """
        { "length": 200, "finish": 190,
          "allies": [ { "x": 0, "z": 5 }, { "x": 0.5, "z": 9 } ],
          "bot": [ { "z": 0, "x": 0 } ] }
        """;

    private const string Empty = """{ "length": 200, "finish": 190 }""";

    [Fact]
    public void TheLabelStartsAtOneAndTheCameraFollowsTheLeadOnceTheRunStarts()
    {
        using var s = new RunStage(boot: true, level: Empty);
        Assert.Equal("1", s.Crowd.charCount!.Value);
        // With no allies in the level the list holds the lead alone, which is why the label reads
        // 1 and not 0.
        Assert.Equal(new[] { s.Lead.SceneObject }, s.Crowd.character);
        Assert.False(s.Lead.canMove);
        s.StartRun();
        s.H.Step(60);
        Assert.True(s.Lead.canMove);
        Assert.Same(s.Lead.Transform, s.CameraFollow.transformToFollow);
        var cam = s.CameraFollow.Transform.Position;
        Assert.Equal(s.Lead.Transform.Position.Z + LevelBuilder.CameraOffset.Z, cam.Z, 3);
    }

    [Fact]
    public void AFarRunnerIsItsPlainFigureAsLargeAsItsModelAndItsModelAgainOnceNear()
    {
        using var s = new RunStage(boot: true, level: Empty);
        var camera = Camera.Main!.Transform;
        // Reads the camera's position at each call, so depth is measured along z from where the
        // camera is at that moment. Height is fixed at 0, on the ground.
        Vector3 Ahead(float depth, float x) => new(camera.Position.X + x, 0f, camera.Position.Z + depth);
        var ally = SceneObject.Instantiate(RunnerPrefab.Ally);
        var heavy = SceneObject.Instantiate(RunnerPrefab.HeavyAlly);
        // 70 units must count as far and 25 as near, so the switching distance can be tuned
        // between the two without touching this test. The x of -1 and 1 only keeps the two runners
        // apart.
        ally.Transform.Position = Ahead(70f, -1f);
        heavy.Transform.Position = Ahead(70f, 1f);
        s.H.Step(2);

        foreach (var (runner, size) in new[] { (ally, 1f), (heavy, 1.3f) })
        {
            var detail = runner.GetComponent<RunnerDetail>()!;
            Assert.True(detail.IsFar, runner.Name);
            Assert.True(detail.figure!.ActiveInHierarchy);
            Assert.False(detail.model!.ActiveInHierarchy);
            Assert.Equal(RunPalette.AllyIdle, detail.figure.GetComponent<FigureRenderer>()!.BodyColor);
            // LossyScale takes in the parents' scale, so this holds the size the figure really has
            // in the world: 1 for the ally, 1.3 for the heavy one. A figure left at 1 would make
            // heavy runners shrink as they go far.
            Assert.Equal(size, detail.figure.Transform.LossyScale.Y, 4);
        }

        ally.Transform.Position = Ahead(25f, -1f);
        heavy.Transform.Position = Ahead(25f, 1f);
        s.H.Step(2);
        Assert.All(new[] { ally, heavy }, r => Assert.False(r.GetComponent<RunnerDetail>()!.IsFar));
        Assert.All(new[] { ally, heavy }, r => Assert.True(r.GetComponent<RunnerDetail>()!.model!.ActiveInHierarchy));
    }

    [Fact]
    public void AlliesTouchedByTheCrowdJoinOnceAndRunInTheirPlacesInTheCrowd()
    {
        using var s = new RunStage(boot: true, level: TwoAllies);
        using var joins = new EventCount<EventKey.OnPlayerHit>();
        var waiting = SceneObject.FindObjectsOfType<AllyLook>();
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, a => Assert.Equal(RunPalette.AllyIdle, a.shirt[0].Color));
        s.StartRun();
        // Three members are the lead plus the level's two allies. The wait ends as soon as the
        // second has joined and fails after 2 seconds.
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 3, 2f));
        // Joining only gives an ally its slot; it still has to move there. These frames let both
        // settle before their positions are compared with narrow tolerances.
        s.H.Step(60);
        // Joined allies wear the team colour, and the count rides above the crowd, ahead of every
        // member, so it covers nobody's head.
        Assert.All(waiting, a => Assert.Equal(RunPalette.PlayerBlue, a.shirt[0].Color));
        Assert.All(waiting, a => Assert.Equal(RunPalette.PlayerBlue, a.figure!.BodyColor));
        var label = s.Crowd.playerCanvas!.Transform.Position;
        Assert.Equal(s.Crowd.labelHeight, label.Y, 3);
        Assert.All(s.Crowd.character, m => Assert.True(m.Transform.Position.Z < label.Z));
        // Two allies give two joins: an ally that reported every contact with the crowd would push
        // this count, and the logged one below, past 2.
        Assert.Equal(2, joins.Count);
        Assert.Equal("3", s.Crowd.charCount!.Value);
        Assert.Equal(2, s.H.LoggedCount("Hit"));
        // Skips index 0, the lead, which the others are measured against.
        foreach (var ally in s.Crowd.character.Skip(1))
        {
            var m = ally.GetComponent<HorizontalMovement>()!;
            Assert.True(m.isHit && m.canMove);
            Assert.Same(s.Crowd.Transform, ally.Transform.Parent);
            Assert.NotNull(ally.GetComponent<CollisionDetector>());
            // Each runs at its own slot's offset from the lead, across and along.
            var slot = m.Slot;
            // A slot is a flat pair: X is the offset across the track and Y the offset along it,
            // so Y is added to the lead's Z. The band along the track is five times wider, 0.25
            // against 0.05.
            Assert.InRange(ally.Transform.Position.X - (s.Lead.Transform.Position.X + slot.X), -0.05f, 0.05f);
            Assert.InRange(ally.Transform.Position.Z - (s.Lead.Transform.Position.Z + slot.Y), -0.25f, 0.25f);
        }
        // Slot indices follow the order of joining, so the list's order and the places in the
        // formation agree.
        Assert.Equal(new[] { 0, 1, 2 }, s.Crowd.character.Select(c => c.GetComponent<HorizontalMovement>()!.slotIndex));
        // Members never need each other: no pair is formed, however close they run.
        Assert.All(s.Crowd.character, m => Assert.Equal(RunnerPrefab.CrowdLayer, m.GetComponent<CapsuleCollider>()!.Layer));
        Assert.Equal(0, s.World.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(4f)]
    public void AnAllyJoiningWhileTheFingerIsHeldOffCentreTakesItsPlaceBesideTheCollector(float lane)
    {
        // The finger already rests off-centre when the ally joins: it must not be thrown by that offset.
        string level = $$"""{ "length": 200, "finish": 190, "allies": [ { "x": {{lane}}, "z": 14 } ] }""";
        using var s = new RunStage(boot: true, level: level);
        s.StartRun();
        s.H.Press(new Vector2(270f, 600f));
        // Turns a lane into a finger position: a slide across the whole 540 pixel width moves the
        // crowd by the sensitivity in units, so lane / sensitivity is the share of the width to
        // slide. The press at 270, the middle, comes first because steering follows the slide, not
        // the place touched.
        s.H.MoveTo(new Vector2(270f + lane / HorizontalMovement.DefaultSensitivity * 540f, 600f));
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 2, 3f));
        s.H.Step(60);
        var ally = s.Crowd.character[1];
        // The slot is read from the ally instead of being written here, so the test survives a
        // change of the formation's layout.
        float beside = ally.GetComponent<HorizontalMovement>()!.Slot.X;
        // Guards the checks below: with a slot at 0 they could not tell an ally in its own place
        // from one running on top of the lead.
        Assert.NotEqual(0f, beside);
        Assert.Equal(lane, s.Lead.Transform.Position.X, 2);
        // In lane 4 the ally belongs at 4 + beside. Counting the finger's offset a second time for
        // the newcomer would put it far outside this band.
        Assert.InRange(ally.Transform.Position.X, lane + beside - 0.05f, lane + beside + 0.05f);
        // And it steers with the crowd from then on.
        s.H.MoveTo(new Vector2(270f, 600f));
        s.H.Step(60);
        Assert.Equal(0f, s.Lead.Transform.Position.X, 2);
        Assert.InRange(ally.Transform.Position.X, beside - 0.05f, beside + 0.05f);
    }

    [Fact]
    public void AHitMemberGoesAfterAFifthOfASecondAndTheCameraMovesToTheEarliestSurvivor()
    {
        using var s = new RunStage(boot: true, level: TwoAllies);
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 3, 2f));
        var lead = s.Lead.SceneObject;
        // Second in the list now, so the one expected at index 0 once the lead has gone.
        var first = s.Crowd.character[1];
        // Dispatched by hand, so the frame of the hit is known exactly and the removal delay can
        // be counted from it.
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(lead));
        // No frame is stepped in between: the effect starts within the dispatch itself, not with
        // the later removal.
        Assert.True(s.Crowd.bloodEffect!.IsPlaying);
        // At 60 frames a second a fifth of a second is 12 frames. After 11 the runner must still
        // be there, after 13 it must be gone; the spare frame on each side absorbs rounding in the
        // timer.
        s.H.Step(11);
        Assert.True(lead.ActiveSelf);
        s.H.Step(2);
        Assert.False(lead.ActiveSelf);
        Assert.Equal("2", s.Crowd.charCount!.Value);
        Assert.Same(first, s.Crowd.character[0]);
        Assert.Same(first.Transform, s.CameraFollow.transformToFollow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ACrowdThatLosesAMemberButNotItsLastRunsOn(int allies)
    {
        // 2 → 1 and 3 → 2: only the last member's fall ends the run, however few are left.
        string level = allies == 1
            ? """{ "length": 200, "finish": 190, "allies": [ { "x": 0, "z": 5 } ], "bot": [ { "z": 0, "x": 0 } ] }"""
            : TwoAllies;
        using var s = new RunStage(boot: true, level: level);
        using var lost = new EventCount<EventKey.OnLose>();
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == allies + 1, 2f));
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(s.Lead.SceneObject));
        // Outlasts the removal delay, so the count below is the one after the fall.
        s.H.StepSeconds(0.5f);
        Assert.Equal(allies, s.Crowd.character.Count);
        Assert.Equal(allies.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Crowd.charCount!.Value);
        var survivor = s.Crowd.character[0];
        float z = survivor.Transform.Position.Z;
        s.H.StepSeconds(1f);
        Assert.Equal(0, lost.Count);
        Assert.True(s.Lead.canMove, "the crowd still runs");
        // The margin of one unit only tells running from standing still; it does not pin the
        // speed.
        Assert.True(survivor.Transform.Position.Z > z + 1f, "the survivors move on down the track");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheLeadAloneHitByAnObstacleLosesTheRunOnce(int volumes)
    {
        // One or two kill volumes in the lead's lane: the second entry must not lose the run twice.
        string obstacles = volumes == 1
            ? """[ { "kind": "CircleSaw", "x": 0, "z": 8 } ]"""
            : """[ { "kind": "CircleSaw", "x": 0, "z": 8 }, { "kind": "CircleSaw", "x": 0, "z": 9 } ]""";
        using var s = new RunStage(boot: true, level: $$"""{ "length": 200, "finish": 190, "obstacles": {{obstacles}} }""");
        var analytics = AnalyticsSink.Current;
        analytics.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        using var lost = new EventCount<EventKey.OnLose>();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        s.StartRun();
        s.H.StepSeconds(2f);
        // The saws stand one unit apart and a hit runner stays active during the removal delay, so
        // the lead enters the second while on its way out. Both entries are reported, yet only one
        // loss may follow.
        Assert.Equal(volumes, hits.Count);
        Assert.Equal(volumes, s.H.LoggedCount("On Obstacle"));
        Assert.Equal(1, lost.Count);
        Assert.Equal(1, analytics.Events.Count(e => e == "lose_run_level_1"));
        Assert.False(s.Lead.SceneObject.ActiveSelf);
        Assert.Equal("0", s.Crowd.charCount!.Value);
    }

    [Fact]
    public void AHitReportedForARunnerOutsideTheCrowdRemovesNobodyAndLosesNothing()
    {
        using var s = new RunStage(boot: true, level: TwoAllies);
        using var lost = new EventCount<EventKey.OnLose>();
        // Members of the crowd have isHit set, so the first runner without it is an ally still
        // waiting. The run is never started, so nothing can recruit it before the hit.
        var waiting = SceneObject.FindObjectsOfType<HorizontalMovement>().First(m => !m.isHit).SceneObject;
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(waiting));
        // Longer than the 12 or so frames a removal takes, so one wrongly scheduled would have
        // shown by now.
        s.H.Step(20);
        Assert.Equal(0, s.Crowd.bloodEffect!.PlayCount);
        Assert.Equal(0, lost.Count);
        Assert.Single(s.Crowd.character);
        Assert.True(waiting.ActiveSelf);
    }

    [Fact]
    public void ASecondHitOnAMemberOnItsWayOutBleedsNoMore()
    {
        using var s = new RunStage(boot: true, level: TwoAllies);
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 3, 2f));
        var member = s.Crowd.character[1];
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(member));
        // Three frames fall well inside the removal delay: the member is still in the list when
        // the second hit arrives.
        s.H.Step(3);
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(member));
        s.H.StepSeconds(0.5f);
        // PlayCount adds up starts, so it shows a restart that IsPlaying would hide.
        Assert.Equal(1, s.Crowd.bloodEffect!.PlayCount);
        Assert.Equal("2", s.Crowd.charCount!.Value);
        // Once gone it is not hit again either.
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(member));
        Assert.Equal(1, s.Crowd.bloodEffect.PlayCount);
    }

    [Fact]
    public void TheFinishStopsEveryRunnerHandsTheCrowdOverAndSwingsTheCameraToTheBoard()
    {
        // Relies on the exact text of the finish entry in TwoAllies. Replace leaves the string as
        // it is when nothing matches, and the finish would then stay at 190 without any error.
        using var s = new RunStage(boot: true, level: TwoAllies.Replace("\"finish\": 190", "\"finish\": 30"));
        using var boards = new EventCount<EventKey.JumpToBoard>();
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        // The board phase takes runners off the shared list as it sends them, so keep who was in it.
        var members = s.Crowd.character;
        var handed = new List<SceneObject>();
        s.StartRun();
        Assert.True(s.StepUntil(() =>
        {
            // Copies the list at each check until the finish is counted, so handed ends up as the
            // crowd at the last check before it.
            if (finishes.Count == 0) handed = members.ToList();
            return finishes.Count > 0;
        }, 4f));
        Assert.True(s.H.Logged("Finished"));
        Assert.Equal(1, boards.Count);
        // The event carries the crowd's own list, not a copy, so removals by the board phase show
        // in both.
        Assert.Same(members, boards.Last.listChar);
        Assert.Equal(3, handed.Count);
        Assert.Same(s.Lead.SceneObject, handed[0]);
        Assert.False(s.Crowd.playerCanvas!.ActiveSelf);
        Assert.False(s.CameraFollow.canFollow);
        var runners = handed.Select(c => c.GetComponent<HorizontalMovement>()!).ToArray();
        Assert.All(runners, r => Assert.False(r.canMove));

        // A second member entering the finish must not start a second arrival on the board.
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        Assert.Equal(1, boards.Count);

        // Time for the camera's swing to the board to end; the pose is compared only then.
        s.H.StepSeconds(0.8f);
        var pose = s.Crowd.camMovepos!;
        Assert.Same(s.H.Game.LevelManager!.FinishBoxing!.camMovePos, pose);
        var cam = s.CameraFollow.Transform;
        Assert.True(Vector3.Distance(pose.Position, cam.Position) < 1e-3f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(pose.Rotation, cam.Rotation) > 0.9999f);
        Assert.Equal(45f, cam.SceneObject.GetComponent<Camera>()!.FieldOfView, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonFightMovesTheCameraToTheWinViewAfterOneAndAHalfSeconds(bool won)
    {
        using var s = new RunStage(boot: true, level: Empty);
        // Finishing by event skips the run: the camera's moves depend on the events, not on the
        // distance covered.
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        s.H.StepSeconds(1f);
        var cam = s.CameraFollow.Transform;
        var board = cam.Position;
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(won));
        // Just short of the 1.5 second delay, so the camera must not have moved at all and the
        // positions are compared exactly.
        s.H.StepSeconds(1.45f);
        Assert.Equal(board, cam.Position);
        // Brings the total to 2.3 seconds, which leaves 0.8 for the move after the delay.
        s.H.StepSeconds(0.85f);
        var win = s.Crowd.camWinpos!;
        // A lost fight gets the same waits before this check, so a move that merely started late
        // would still be caught.
        if (!won)
        {
            Assert.Equal(board, cam.Position);
            return;
        }
        Assert.Equal(win.Position.X, cam.Position.X, 3);
        Assert.Equal(win.Position.Y, cam.Position.Y, 3);
        // The move to the win view changes only height and sideways place; the depth stays that of
        // the board view, so it is compared with board and not with win.
        Assert.Equal(board.Z, cam.Position.Z, 3);
        Assert.True(Quaternion.Dot(win.Rotation, cam.Rotation) > 0.9999f);
    }
}
