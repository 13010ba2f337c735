namespace Fennel.Game.Tests.Run;

/// <summary>The crowd reads as a crowd: every member shows from the run camera, and one obstacle takes a share of it.</summary>
public class FormationTests
{
    // A column of allies straight ahead, picked up one by one as the crowd runs through it.
    private static string Column(int allies, string obstacles = "") => $$"""
        { "length": 260, "finish": 250,
          "allies": [ { "x": 0, "z": 8, "count": {{allies}}, "step": 1.6 } ],
          "obstacles": [ {{obstacles}} ] }
        """;

    // The body drawn from the run camera, as a box: torso and head across, feet to the top of the head.
    private const float BodyHalfWidth = 0.35f, BodyHalfDepth = 0.25f, BodyHeight = 2f;

    private static (float MinX, float MaxX, float MinY, float MaxY, float Depth) ScreenBox(Camera camera, Vector3 feet)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, depth = 0f;
        foreach (float dx in new[] { -BodyHalfWidth, BodyHalfWidth })
            foreach (float dy in new[] { 0f, BodyHeight })
                foreach (float dz in new[] { -BodyHalfDepth, BodyHalfDepth })
                {
                    var p = camera.WorldToScreenPoint(feet + new Vector3(dx, dy, dz));
                    (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
                    depth += p.Z / 8f;
                }
        return (minX, maxX, minY, maxY, depth);
    }

    /// <summary>A crowd of the given size made up at the start of a long clear track, settled into its slots.</summary>
    private static RunStage Crowd(int size)
    {
        var s = new RunStage(boot: true, level: """{ "length": 900, "finish": 880 }""");
        s.StartRun();
        s.H.Step();
        var lead = s.Lead.Transform.Position;
        for (int k = 1; k < size; k++)
        {
            var ally = SceneObject.Instantiate(RunnerPrefab.Ally);
            ally.Transform.Position = lead + new Vector3((k % 10 - 4.5f) * 0.9f, 0f, -1f - k / 10);
            CollisionDetector.Recruit(ally.GetComponent<HorizontalMovement>()!);
        }
        // Long enough for the farthest slot of the largest crowd to be reached.
        Assert.True(s.StepUntil(() => s.Crowd.character.All(m => OffSlot(s.Crowd, m) < 0.05f), 30f), $"a crowd of {size} did not settle");
        return s;
    }

    // How far a member is from its slot, across and along the track.
    private static float OffSlot(PlayerManager crowd, SceneObject member)
    {
        var m = member.GetComponent<HorizontalMovement>()!;
        var p = member.Transform.Position;
        float x = Math.Clamp(crowd.Formation.Steering.Origin + m.Slot.X, -m.xAxisConstrains, m.xAxisConstrains);
        return MathF.Max(MathF.Abs(p.X - x), MathF.Abs(p.Z - crowd.Formation.SlotZ(m.Slot)));
    }

    /// <summary>
    /// The bodies at least half of which the run camera shows: inside the window and not behind a
    /// nearer body, sampled on a grid over each body's box on screen.
    /// </summary>
    private static int HalfShown(Camera camera, Vector2 window, IReadOnlyList<Vector3> feet)
    {
        var boxes = feet.Select(f => ScreenBox(camera, f)).ToArray();
        int shown = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            var a = boxes[i];
            int seen = 0, samples = 0;
            for (int u = 0; u < 6; u++)
                for (int v = 0; v < 10; v++)
                {
                    samples++;
                    float x = a.MinX + (a.MaxX - a.MinX) * (u + 0.5f) / 6f, y = a.MinY + (a.MaxY - a.MinY) * (v + 0.5f) / 10f;
                    if (x < 0f || x > window.X || y < 0f || y > window.Y) continue;
                    bool hidden = false;
                    for (int j = 0; j < boxes.Length && !hidden; j++)
                    {
                        var b = boxes[j];
                        hidden = j != i && b.Depth < a.Depth && x >= b.MinX && x <= b.MaxX && y >= b.MinY && y <= b.MaxY;
                    }
                    if (!hidden) seen++;
                }
            if (seen * 2 >= samples) shown++;
        }
        return shown;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    [InlineData(150)]
    [InlineData(500)]
    public void TheRunCameraShowsAtLeastHalfOfNineInTenBodiesOfTheCrowdUpTo150(int size)
    {
        using var s = Crowd(size);
        Assert.Equal(size, s.Crowd.character.Count);
        var feet = s.Crowd.character.Select(m => m.Transform.Position).ToList();
        var window = new Vector2(s.World.Screen.Width, s.World.Screen.Height);
        int shown = HalfShown(Camera.Main!, window, feet);
        int wanted = (int)MathF.Ceiling(Math.Min(size, 150) * 0.9f);
        Assert.True(shown >= wanted, $"a crowd of {size}: {shown} bodies at least half shown, {wanted} wanted");
        // The crowd stands in front of the camera, none of it behind.
        Assert.All(feet, f => Assert.True(Camera.Main!.WorldToScreenPoint(f).Z > 1f));
    }

    [Fact]
    public void ACentreSawMetHeadOnTakesSomeOfAnElevenRunnerCrowdButNotAll()
    {
        using var s = new RunStage(boot: true, level: Column(10, """{ "kind": "CircleSaw", "x": 0, "z": 70 }"""));
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        using var lost = new EventCount<EventKey.OnLose>();
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 11, 6f));
        Assert.True(s.StepUntil(() => s.Crowd.character.Count > 0 && s.Crowd.character[^1].Transform.Position.Z > 75f, 8f));
        s.H.StepSeconds(0.5f);
        Assert.Equal(0, lost.Count);
        Assert.InRange(hits.Count, 1, 10);
        Assert.Equal(11 - hits.Count, s.Crowd.character.Count);
        Assert.Equal($"{11 - hits.Count}", s.Crowd.charCount!.Value);
    }

    [Fact]
    public void AtTheEdgeTheCrowdEasesOntoTheBoundAndAlliesJoiningThereNeverShoveItInward()
    {
        // A column of allies along the right edge; the finger takes the crowd there at once.
        using var s = new RunStage(boot: true, level: """
            { "length": 200, "finish": 190, "allies": [ { "x": 5.4, "z": 30, "count": 8, "step": 1.6 } ] }
            """);
        s.StartRun();
        s.H.Press(new Vector2(270f, 600f));
        var steering = s.Crowd.Formation.Steering;
        var (_, bound) = s.Crowd.Formation.OriginBounds(s.Lead.xAxisConstrains);
        s.H.MoveTo(new Vector2(540f, 600f));
        // Eased, not stopped dead: a tenth of a second in it is still on its way, by 0.3 s all but there.
        s.H.StepSeconds(0.1f);
        Assert.InRange(steering.Origin, 0.3f * bound, 0.9f * bound);
        s.H.StepSeconds(0.25f);
        Assert.InRange(steering.Origin, 0.95f * bound, bound);
        s.H.StepSeconds(0.5f);
        Assert.Equal(0, s.Crowd.character.Count - 1);
        float lowest = float.MaxValue;
        Assert.True(s.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, s.Lead.Transform.Position.X);
            return s.Crowd.character.Count == 9;
        }, 4f));
        s.H.StepSeconds(1f);
        lowest = MathF.Min(lowest, s.Lead.Transform.Position.X);
        // Nine runners pressed to the right edge: the lead kept its place there throughout.
        Assert.True(lowest >= bound - 0.05f, $"the lead was pushed in to {lowest:F2} from {bound:F2}");
        Assert.All(s.Crowd.character, m => Assert.True(m.Transform.Position.X <= s.Lead.xAxisConstrains + 1e-3f));
    }

    [Fact]
    public void MembersKeepTheirPlacesWhenTheLeadFallsAndAtTheTracksEdgeTheCrowdStopsAsABlock()
    {
        using var s = new RunStage(boot: true, level: Column(6));
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 7, 6f));
        s.H.StepSeconds(2f);
        var members = s.Crowd.character.Skip(1).ToList();
        var before = members.Select(m => m.Transform.Position.X).ToList();
        // The lead falls: the others neither jump sideways nor lose their distance along the track.
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(s.Lead.SceneObject));
        s.H.StepSeconds(1f);
        Assert.Equal(members, s.Crowd.character);
        for (int i = 0; i < members.Count; i++) Assert.Equal(before[i], members[i].Transform.Position.X, 2);
        var leader = members[0].GetComponent<HorizontalMovement>()!;
        foreach (var m in members.Skip(1))
        {
            var slot = m.GetComponent<HorizontalMovement>()!.Slot;
            Assert.InRange(m.Transform.Position.Z - (leader.Transform.Position.Z - leader.Slot.Y + slot.Y), -0.1f, 0.1f);
        }
        // Dragged far right: the widest member stops at the edge, the crowd keeps its shape.
        s.H.Press(new Vector2(270f, 600f));
        s.H.MoveTo(new Vector2(540f, 600f));
        s.H.StepSeconds(1f);
        float half = leader.xAxisConstrains;
        var xs = members.Select(m => m.Transform.Position.X).ToList();
        Assert.Equal(half, xs.Max(), 1);
        for (int i = 0; i < members.Count; i++) Assert.InRange(xs[i] - (before[i] - before.Max() + half), -0.05f, 0.05f);
    }
}
