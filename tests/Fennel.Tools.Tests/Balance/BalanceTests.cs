namespace Fennel.Tools.Tests.Balance;

/// <summary>The shipped level data against the expected player, fought with the game's battle code.</summary>
public class BalanceTests
{
    [Fact]
    public void EveryLevelIsWonByTheExpectedPlayerAndTheChallengeRisesSmoothly()
    {
        var results = BalanceSimulation.Run();

        Assert.Equal(BalanceSimulation.LevelCount(BalanceSimulation.GameLevelData()), results.Count);
        foreach (var r in results)
        {
            // Won by the planned army itself: the tuned data needs no purchase by video anywhere.
            Assert.True(r.Planned.Won, $"level {r.Level} is lost: {r.Planned.Player.Describe()} against {r.Planned.Enemy.Describe()} (ratio {r.Ratio:0.00})");
            Assert.True(r.Planned.Decided);
            Assert.True(r.Planned.Enemy.Count > 0, $"level {r.Level} has no enemies");
        }

        for (int i = 0; i < 3; i++) Assert.True(results[i].Ratio >= 2.5, $"level {i + 1} is not easy: ratio {results[i].Ratio:0.00}");
        for (int i = results.Count - 5; i < results.Count; i++)
            Assert.InRange(results[i].Ratio, 1.1, 1.3);
        for (int i = 1; i < results.Count; i++)
        {
            // The enemy's strength as a share of the player's: it may grow a little from one level to
            // the next, never jump, and never fall back by much.
            double before = 1 / results[i - 1].Ratio, now = 1 / results[i].Ratio;
            Assert.True(now - before <= 0.06, $"level {i + 1} spikes: enemy share {before:0.00} -> {now:0.00}");
            Assert.True(now - before >= -0.03, $"level {i + 1} eases off: enemy share {before:0.00} -> {now:0.00}");
            Assert.True(results[i].Planned.Enemy.Strength >= results[i - 1].Planned.Enemy.Strength * 0.999,
                $"level {i + 1}'s army is weaker than level {i}'s");
        }
    }

    [Fact]
    public void ALevelNoAlternativeCanWinIsSkippedRaisingTheRewardWithoutPayingIt()
    {
        // Level 1 is a wall of top-level fighters; level 2 is a single level-0 melee. Only the lead runner reaches each finish.
        var wall = string.Join(",", Enumerable.Range(0, 15).Select(c => $"{{\"posIndex\":{c},\"lv\":10,\"type\":\"ENEMY\"}}"));
        var data = $"[{{\"liEOData\":[]}},{{\"liEOData\":[{wall}]}},{{\"liEOData\":[{{\"posIndex\":2,\"lv\":1,\"type\":\"ENEMY\"}}]}}]";
        var results = BalanceSimulation.Run(new BalanceOptions
        {
            LevelData = data,
            Economy = level => new LevelEconomy(level, Coins: 10, Allies: 0, FromFile: false),
        });

        Assert.Equal(2, results.Count);
        var lost = results[0];
        Assert.False(lost.Planned.Won);
        Assert.False(lost.Winnable);
        Assert.Equal(3, lost.VideoBuys);
        Assert.False(lost.Alternative!.Value.Won);
        Assert.Equal(0, lost.Reward);
        // The skip raised the reward to 125; the board is the planned one (the videos were not kept) plus the lead runner.
        var next = results[1];
        Assert.True(next.Planned.Won);
        Assert.Equal(125, next.Reward);
        Assert.Equal("M1 M0 R0", next.Planned.Player.Describe());
        Assert.Equal(8 + 8, next.CoinsAtBoard);
    }
}
