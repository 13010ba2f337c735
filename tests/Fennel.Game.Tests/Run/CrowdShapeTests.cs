using Fennel.Game.Run;
using Fennel.Game.UI;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// The crowd is one body: over a pad, whatever the hand does in the air and whoever joins after it,
/// every member keeps its place across the track and the crowd is no deeper than without the pad;
/// nothing steers while the game is paused; the finish ends the run once; a hit just before it is a loss.
/// </summary>
public class CrowdShapeTests
{
    private static readonly Vector2 Centre = new(270f, 600f);

    private static float ScreenXFor(float units) => 270f + units / HorizontalMovement.DefaultSensitivity * 540f;

    /// <summary>Nine allies picked up at the start, a pad at z 60 (or none), and, if asked, four more allies after it.</summary>
    private static string Course(bool pad, bool alliesAfter) => $$"""
        { "length": 220, "finish": 210,
          "allies": [ { "x": 0, "z": 8, "count": 9, "step": 1.6 }{{(alliesAfter ? """, { "x": 1, "z": 95, "count": 4, "step": 1.6 }""" : "")}} ],
          "jumpPads": [ {{(pad ? """{ "x": 0, "z": 60 }""" : "")}} ] }
        """;

    public enum InTheAir { FingerHeld, LiftedAndPutDownThenDragged, KeyHeld, AlliesJoinAfter }

    private sealed record Shape(float WorstOffSlot, float Depth, int Members, int Jumped);

    /// <summary>
    /// Plays the course with the finger down from the start; as the crowd's front takes off (or
    /// would, without the pad) the hand does its thing; the shape is read over the last 2 s, once
    /// every member has long landed.
    /// </summary>
    private static Shape Play(InTheAir hand, bool pad)
    {
        using var s = new RunStage(boot: true, level: Course(pad, hand == InTheAir.AlliesJoinAfter));
        s.StartRun();
        s.H.Press(Centre);
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 10, 6f));
        Assert.True(s.StepUntil(() => s.Lead.Transform.Position.Z >= 57f, 6f));
        bool anyInAir = s.Crowd.character.Any(m => m.GetComponent<HorizontalMovement>()!.InAir);
        Assert.Equal(pad, anyInAir);
        switch (hand)
        {
            case InTheAir.LiftedAndPutDownThenDragged:
                s.H.Release();
                s.H.Step(3);
                s.H.Press(new Vector2(400f, 500f));
                s.H.MoveTo(new Vector2(400f + 2f / HorizontalMovement.DefaultSensitivity * 540f, 500f));
                break;
            case InTheAir.KeyHeld:
                s.World.Keyboard.Press(Key.Right);
                s.H.StepSeconds(0.2f);
                s.World.Keyboard.Release(Key.Right);
                break;
        }
        Assert.True(s.StepUntil(() => s.Lead.Transform.Position.Z >= 150f, 8f));
        float worst = 0f, depth = 0f;
        var formation = s.Crowd.Formation;
        for (int f = 0; f < 120; f++)
        {
            s.H.Step();
            float origin = formation.Steering.Origin;
            float front = float.MinValue, back = float.MaxValue;
            foreach (var member in s.Crowd.character)
            {
                var m = member.GetComponent<HorizontalMovement>()!;
                var p = member.Transform.Position;
                float place = Math.Clamp(origin + m.Slot.X, -m.xAxisConstrains, m.xAxisConstrains);
                worst = MathF.Max(worst, MathF.Abs(p.X - place));
                front = MathF.Max(front, p.Z);
                back = MathF.Min(back, p.Z);
            }
            depth = MathF.Max(depth, front - back);
        }
        return new Shape(worst, depth, s.Crowd.character.Count, s.H.LoggedCount("Jump"));
    }

    [Theory]
    [InlineData(InTheAir.FingerHeld)]
    [InlineData(InTheAir.LiftedAndPutDownThenDragged)]
    [InlineData(InTheAir.KeyHeld)]
    [InlineData(InTheAir.AlliesJoinAfter)]
    public void OverAPadTheCrowdKeepsOneShapeAndNoMoreDepthThanWithout(InTheAir hand)
    {
        var with = Play(hand, pad: true);
        var without = Play(hand, pad: false);
        Assert.Equal(without.Members, with.Members);
        // Every member that crossed the pad's line was thrown, whatever its slot.
        Assert.Equal(10, with.Jumped);
        Assert.True(with.WorstOffSlot <= 0.3f, $"{hand}: a member {with.WorstOffSlot:F2} off its place across the track");
        Assert.True(with.Depth <= without.Depth + 0.05f, $"{hand}: {with.Depth:F2} deep after the pad, {without.Depth:F2} without it");
    }

    [Fact]
    public void NothingSteersWhilePausedAndTheFingerIsTakenAfreshOnResume()
    {
        using var s = new RunStage(boot: true, level: Course(pad: false, alliesAfter: false));
        s.StartRun();
        s.H.Press(Centre);
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 4, 4f));
        s.H.StepSeconds(1f);
        var menu = SceneObject.FindObjectOfType<PauseMenu>()!;
        float origin = s.Crowd.Formation.Steering.Origin, x = s.Lead.Transform.Position.X;
        menu.Open();
        s.H.Step();
        // A drag of 6 units and a held key under the menu: nothing moves, nothing leans.
        s.H.MoveTo(new Vector2(ScreenXFor(6f), 600f));
        s.World.Keyboard.Press(Key.Right);
        s.H.StepSeconds(0.5f);
        s.World.Keyboard.Release(Key.Right);
        s.H.Step();
        Assert.Equal(origin, s.Crowd.Formation.Steering.Origin);
        Assert.Equal(x, s.Lead.Transform.Position.X);
        Assert.Equal(0f, s.Lead.SmoothRotOffsetY);
        menu.Close();
        s.H.StepSeconds(0.5f);
        // The finger's place under the menu is where steering starts from: no jump after the resume.
        Assert.Equal(origin, s.Crowd.Formation.Steering.Origin, 4);
        Assert.Equal(x, s.Lead.Transform.Position.X, 3);
        s.H.MoveTo(new Vector2(ScreenXFor(7f), 600f));
        s.H.StepSeconds(0.5f);
        Assert.Equal(origin + 1f, s.Crowd.Formation.Steering.Origin, 3);
    }

    [Fact]
    public void ACrowdOfNineCrossingTheFinishEndsTheRunOnce()
    {
        using var s = new RunStage(boot: true, level: """{ "length": 80, "finish": 60, "allies": [ { "x": 0, "z": 8, "count": 8 } ] }""");
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var boards = new EventCount<EventKey.JumpToBoard>();
        using var handed = HandedOver.Respawned(s);
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == 9, 5f));
        Assert.True(s.StepUntil(() => finishes.Count > 0, 6f));
        s.H.StepSeconds(1f);
        Assert.Equal(1, finishes.Count);
        Assert.Equal(1, boards.Count);
        Assert.Equal(1, s.H.LoggedCount("Finished"));
        Assert.Equal(9, handed.Count);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(1)]
    public void AHitJustBeforeTheFinishIsALossShownAndCounted(int crowd)
    {
        string allies = crowd > 1 ? $$"""{ "x": 0, "z": 8, "count": {{crowd - 1}} }""" : "";
        using var s = new RunStage(boot: true, level: $$"""{ "length": 80, "finish": 60, "allies": [ {{allies}} ] }""");
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var handed = HandedOver.Respawned(s);
        using var lost = new EventCount<EventKey.OnLose>();
        s.StartRun();
        Assert.True(s.StepUntil(() => s.Crowd.character.Count == crowd, 5f));
        // The member nearest the finish is hit a tenth of a second before the front reaches it.
        var front = s.Crowd.character.OrderByDescending(m => m.Transform.Position.Z).First();
        Assert.True(s.StepUntil(() => front.Transform.Position.Z >= 60f - 0.1f * 15f - 0.45f, 6f));
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(front));
        Assert.Equal(1, PopText.Current.Showing(PopText.MinusOne));
        s.H.StepSeconds(1.5f);
        Assert.False(front.ActiveSelf);
        Assert.DoesNotContain(front, s.Crowd.character);
        if (crowd > 1)
        {
            Assert.Equal(1, finishes.Count);
            Assert.Equal(crowd - 1, handed.Count);
            Assert.Equal($"{crowd - 1}", s.Crowd.charCount!.Value);
            Assert.Equal(0, lost.Count);
        }
        else
        {
            // The lead alone: the run is lost, not finished.
            Assert.Equal(0, finishes.Count);
            Assert.Equal(1, lost.Count);
        }
    }

    // The board takes the runners off the list as it seats them: count them as they are handed over,
    // listening ahead of the level's own handlers (the level is spawned again after this listens).
    private sealed class HandedOver : IDisposable
    {
        private HandedOver() => EventDispatcher.Instance.RegisterListener<EventKey.JumpToBoard>(OnBoard);

        public static HandedOver Respawned(RunStage s)
        {
            var handed = new HandedOver();
            s.H.Game.SpawnLevel(1);
            s.H.Step();
            return handed;
        }

        public int Count { get; private set; } = -1;
        private void OnBoard(EventKey.JumpToBoard e) => Count = e.listChar.Count;
        public void Dispose() => EventDispatcher.Instance.RemoveListener<EventKey.JumpToBoard>(OnBoard);
    }
}
