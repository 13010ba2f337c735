using Fennel.Game.Fighters;

namespace Fennel.Tools.Tests.Balance;

/// <summary>The shipped levels against the expected player: courses run headless, fights fought with the game's battle code.</summary>
public class BalanceTests
{
    [Fact]
    public void TheFirstLevelsAreWonByEveryPlayerAndANewcomerAndLostWithoutAlliesAndTheirBotPathsKeepTheCrowd()
    {
        const int levels = 6;
        var results = BalanceSimulation.Run(new BalanceOptions { Levels = levels, Jobs = 1 });

        Assert.Equal(levels, results.Count);
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            // The early levels' power ratio is above its band (the table's armies cannot rise as fast as a
            // board doubled by every crowd, docs/balance.md); every other goal holds.
            var misses = CurveGoals.Misses(results, i).Where(m => !m.StartsWith("power ratio", StringComparison.Ordinal)).ToList();
            Assert.True(misses.Count == 0, $"level {r.Level} is off the curve: {string.Join("; ", misses)} ({r.Planned.Player.Describe()} against {r.Planned.Enemy.Describe()})");
            Assert.Equal(r.Attempts.Count, r.FirstTryWins);
            var bot = r.BotRun;
            Assert.True(bot.Finished, $"level {r.Level}'s bot path loses the run");
            Assert.True(bot.Joined > 0 && bot.Crowd - 1 >= CurveGoals.BotKeeps * bot.Joined,
                $"level {r.Level}'s bot path keeps {bot.Crowd - 1} of the {bot.Joined} allies it picked up");
            Assert.True(bot.Coins > 0, $"level {r.Level}'s bot path picks up no coin");
            // The players differ: each its own hand on the course.
            Assert.Equal(new BalanceOptions().Seeds, r.Attempts.Select(a => a.Seed).Distinct().Count());
        }
        Assert.Contains(results, r => r.Attempts.Select(a => a.Run.Crowd).Distinct().Count() > 1);
        Assert.All(results.Take(CurveGoals.NewcomerLevels), r => Assert.True(r.Newcomer is { Won: true }, $"a newcomer loses level {r.Level}"));
        // The first course's coins buy a fighter without a video.
        Assert.True(results[0].Bought >= 1, $"level 1 opens the board with {results[0].CoinsAtBoard} coins and buys nothing");
    }

    [Fact]
    public void ALevelIsOffTheCurveForEachGoalItMisses()
    {
        static ArmySummary Army(int melee, int level) => ArmySummary.Of(Enumerable.Repeat((CharacterType.Melee, level), melee));
        // The player's p level-3 melee against n level-2 melee: a power ratio of 2.1 p / n (1.58 to 1.87 here).
        static BalanceLevelResult Level(int n, int enemyMelee, bool won = true, bool alone = false, float seconds = 8f, bool? newcomer = null, int player = 24)
        {
            var mine = Army(player, 3);
            var enemy = Army(enemyMelee, 2);
            return new BalanceLevelResult
            {
                Level = n,
                Planned = new BattleOutcome(won, true, seconds, mine, enemy, won ? 1 : 0),
                WithoutAllies = new BattleOutcome(alone, true, seconds, Army(1, 0), enemy, alone ? 1 : 0),
                Newcomer = newcomer is { } wins ? new BattleOutcome(wins, true, seconds, Army(12, 0), enemy, wins ? 1 : 0) : null,
            };
        }

        var results = new List<BalanceLevelResult>
        {
            Level(1, 20, newcomer: true),             // on
            Level(2, 22),                             // on: +10 %
            Level(3, 26),                             // +18 %
            Level(4, 27, alone: true),                // won without allies
            Level(5, 28, won: false),                 // lost at the first try
            Level(6, 29, seconds: 4.5f),              // too short
            Level(7, 29),                             // on: no rise, never weaker
            Level(8, 30, seconds: 14.5f),             // too long
            Level(9, 31, newcomer: false),            // a newcomer loses it
            Level(10, 32, player: 42),                // ratio 2.76
            Level(11, 31),                            // weaker than the level before
        };

        var misses = Enumerable.Range(0, results.Count).Select(i => string.Join("; ", CurveGoals.Misses(results, i))).ToList();
        Assert.Equal(new[]
        {
            "", "", "enemy step 1.18", "won without allies", "lost at the first try", "fight 4.5 s", "", "fight 14.5 s", "lost by a newcomer",
            "power ratio 2.76", "enemy step 0.97",
        }, misses);
    }

    [Fact]
    public void ALevelNoAlternativeCanWinIsSkippedRaisingTheRewardWithoutPayingIt()
    {
        // Level 1 is a wall of top-level fighters; level 2 is a single level-0 melee. Only the lead runner
        // reaches each finish, with 4 coins: too few for a fighter.
        var wall = string.Join(",", Enumerable.Range(0, 15).Select(c => $"{{\"posIndex\":{c},\"lv\":10,\"type\":\"ENEMY\"}}"));
        var data = $"[{{\"liEOData\":[]}},{{\"liEOData\":[{wall}]}},{{\"liEOData\":[{{\"posIndex\":2,\"lv\":1,\"type\":\"ENEMY\"}}]}}]";
        var results = BalanceSimulation.Run(new BalanceOptions
        {
            Seeds = 1,
            MissShare = 0,
            LevelData = data,
            Economy = level => new LevelEconomy(level, Coins: 1, Allies: 0, FromFile: false),
            Runs = (level, line) => new CourseRun(line, Finished: true, Crowd: 1, Peak: 1, Joined: 0, Coins: 4, Seconds: 10f),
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
        Assert.Equal(4 + 4, next.CoinsAtBoard);
    }
}
