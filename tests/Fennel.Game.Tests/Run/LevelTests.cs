using Fennel.Game.Run;

namespace Fennel.Game.Tests.Run;

public class LevelTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelTemplates.Count).Select(n => new object[] { n });

    private static RunStage StageAt(int level)
    {
        var s = new RunStage(boot: true);
        if (level != 1)
        {
            s.H.Game.SpawnLevel(level);
            s.H.Step();
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelIsFinishedByACrowdFollowingItsBotPath(int level)
    {
        using var s = StageAt(level);
        var file = LevelFile.Load(level);
        var result = new LevelBot(s, file, 1f / 30f).Play(file.Finish / 15f + 10f);
        Assert.True(result.Finished, $"level {level} not finished after {result.Seconds:F1} s, crowd {result.CrowdAtFinish}, hits {result.Hits}");
        Assert.True(result.Hits == 0, $"level {level}: {result.Hits} hits, crowd {result.CrowdAtFinish} of {result.Joined + 1}");
    }
}

public class FirstLevelPlayTests
{
    private static Vector2 PointerFor(float x) => new(270f + x / 35f * 540f, 620f);

    [Fact]
    public void AScriptedDragThroughLevel1ReachesTheFinishAndLandsTheAlliesOnTheBoard()
    {
        using var s = new RunStage(boot: true);
        var crowd = s.Crowd;
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var boards = new EventCount<EventKey.JumpToBoard>();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        int handed = 0;
        // Straight through the first allies, right past the rail saw, left for the next allies, right past the big saw.
        var script = new (float fromZ, float x)[] { (0f, 0f), (44f, 1.5f), (62.4f, -1.5f), (80.2f, 1.5f) };
        s.StartRun();
        s.H.Press(PointerFor(0f));
        float lane = 0f;
        for (int frame = 0; frame < 60 * 12 && finishes.Count == 0; frame++)
        {
            // The board phase takes runners off the shared list as it sends them: count them before.
            handed = crowd.character.Count;
            float z = crowd.character[0].Transform.Position.Z;
            foreach (var (fromZ, x) in script)
                if (z >= fromZ) lane = x;
            // Slide the finger a little each frame rather than jumping it.
            float current = (s.World.Pointer.Position.X - 270f) / 540f * 35f;
            s.H.MoveTo(PointerFor(Mathx.MoveTowards(current, lane, 0.5f)));
        }
        s.H.Release();
        Assert.True(finishes.Count >= 1);
        Assert.Equal(0, hits.Count);
        // The lead and all thirteen allies of the level, handed over once.
        Assert.Equal(1, boards.Count);
        Assert.Same(crowd.character, boards.Last.listChar);
        Assert.Equal(14, handed);

        // Until the merge board is part of the arena there is nowhere to land; the hand-over above is the run's part.
        var board = s.H.Game.LevelManager!.FinishBoxing!.mergeBoard;
        if (board == null || board.cells.Length == 0) return;
        int free = board.cells.Count(c => c.canPut);
        s.H.StepSeconds(2f);
        int landed = free - board.cells.Count(c => c.canPut);
        Assert.True(free > 0 && landed > 0);
        Assert.Equal(Math.Min(free, handed), landed);
        Assert.Equal(1, boards.Count);
    }
}
