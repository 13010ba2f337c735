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

    [Theory]
    [InlineData(11)]
    [InlineData(50)]
    public void FromTheRunCameraNoMemberIsMoreThanAThirdHiddenByAnother(int size)
    {
        using var s = new RunStage(boot: true, level: Column(size - 1));
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == size, 12f), $"{s.Crowd.character.Count} of {size} joined");
        // Long enough for the last to join to reach its place.
        s.H.StepSeconds(3f);
        var camera = Camera.Main!;
        var boxes = s.Crowd.character.Select(m => (name: "slot " + m.GetComponent<HorizontalMovement>()!.slotIndex, box: ScreenBox(camera, m.Transform.Position))).ToList();
        float worst = 0f;
        string where = "";
        foreach (var (far, a) in boxes)
            foreach (var (near, b) in boxes)
            {
                if (ReferenceEquals(far, near) || b.Depth >= a.Depth) continue;
                float w = MathF.Max(0f, MathF.Min(a.MaxX, b.MaxX) - MathF.Max(a.MinX, b.MinX));
                float h = MathF.Max(0f, MathF.Min(a.MaxY, b.MaxY) - MathF.Max(a.MinY, b.MinY));
                float hidden = w * h / ((a.MaxX - a.MinX) * (a.MaxY - a.MinY));
                if (hidden > worst) (worst, where) = (hidden, $"{far} behind {near}");
            }
        Assert.True(worst <= 1f / 3f, $"a crowd of {size}: {worst:P0} of {where} is hidden");
        // Every body is on screen, too.
        Assert.All(boxes, b => Assert.True(b.box.MinX >= 0f && b.box.MaxX <= s.World.Screen.Width && b.box.MinY >= 0f, b.name));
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
        for (int i = 0; i < members.Count; i++) Assert.Equal(before[i] - before.Max() + half, xs[i], 1);
    }
}
