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
