/*
 * Checks the opening shapes of the levels, first as plain values from Openings and then in the
 * booted game. The second test spawns a level, finds the opening's allies in the scene by their Z,
 * and lets LevelBot play along the level's path to see that each ally is touched.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>Levels open differently, and every opening can be collected by following the level's path.</summary>
public class OpeningTests
{
    [Fact]
    public void ConsecutiveLevelsOpenWithDifferentShapesAndTheSameLevelAlwaysWithTheSame()
    {
        // The pairs compare by value, so neighbouring levels may share an ally shape or a coin
        // shape, but not both.
        var shapes = Enumerable.Range(1, 8).Select(n => (Openings.AlliesOf(n), Openings.CoinsOf(n))).ToList();
        for (int i = 1; i < shapes.Count; i++) Assert.NotEqual(shapes[i - 1], shapes[i]);
        Assert.Equal(shapes, Enumerable.Range(1, 8).Select(n => (Openings.AlliesOf(n), Openings.CoinsOf(n))));
        // The first level keeps the columns its file draws.
        Assert.Equal((Openings.AllyShape.Column, Openings.CoinShape.Line), shapes[0]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void FollowingTheBotPathPicksUpEveryAllyOfTheOpening(int level)
    {
        using var s = new RunStage(boot: true);
        s.H.Game.SpawnLevel(level);
        s.H.Step();
        var file = LevelFile.Load(level);
        var first = file.Allies[Openings.First(file.Allies, a => a.Z)];
        float end = first.Z + first.Count * first.Step * 1.5f;
        var opening = SceneObject.FindObjectsOfType<AllyLook>().Select(a => a.movement!)
            .Where(m => m.Transform.Position.Z >= first.Z - 0.01f && m.Transform.Position.Z <= end).ToList();
        // The Z window is only an estimate of where the opening ends; this count proves that it
        // caught the opening's allies and no others.
        Assert.Equal(first.Count, opening.Count);
        float half = file.HalfWidth;
        Assert.All(opening, m => Assert.InRange(m.Transform.Position.X, -half, half));

        var result = new LevelBot(s, file, 1f / 60f).Play((end + 15f) / 15f + StartPanel.LockTime + 1f);
        Assert.All(opening, m => Assert.True(m.isHit, $"level {level}: the ally at {m.Transform.Position} was never reached"));
    }
}
