/*
 * Exercises the bench from single scenarios up to the command line. The scenario tests run with
 * small or chosen settings and look at sample counts, crowd sizes, the fight's line-up and
 * allocated bytes; the budget test feeds in made-up figures. The command tests read the printed
 * lines and the exit code, and accept either verdict on speed, so a slow machine does not fail
 * them.
 */
using System.Text.RegularExpressions;
using Fennel.Game.Course;

namespace Fennel.Tools.Tests.Bench;

/// <summary>
/// The bench's scenarios build on a fresh game and run a few frames; what they measure is not
/// checked here (times depend on the machine), only that they measure the situation they claim.
/// </summary>
public class BenchScenarioTests
{
    /// <summary>
    /// Hands over names rather than scenario objects, so each case is listed under a readable name
    /// and looks its scenario up through Named.
    /// </summary>
    public static IEnumerable<object[]> Names() => BenchCommand.Scenarios().Select(s => new object[] { s.Name });

    /// <summary>
    /// Single throws when a name is missing or used twice, so scenario names have to stay unique.
    /// </summary>
    private static BenchScenario Named(string name) => BenchCommand.Scenarios().Single(s => s.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryScenarioRunsAndTimesEachOfItsSamples(string name)
    {
        var scenario = Named(name);
        var settings = BenchSettings.Smoke;

        var f = scenario.Run(settings);

        // The spawn scenario takes one sample per level template in each round, so 3 rounds of 6
        // templates would give 18; the others take one per timed frame.
        int expected = scenario is SpawnScenario ? settings.SpawnRounds * LevelTemplates.Count : settings.Frames;
        Assert.Equal(expected, f.Samples);
        Assert.True(f.Median > 0 && f.P99 >= f.Median, $"median {f.Median}, p99 {f.P99}");
        Assert.InRange(f.QuietSamples, 0, f.Samples);
        // Every static the scenario's game set is cleared again.
        Assert.Null(GameManager.Instance);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(1000)]
    public void TheRunIsTimedWithTheWholeCrowdRunning(int crowd)
    {
        var run = new RunScenario(crowd, 1);

        run.Run(BenchSettings.Smoke);

        // The lead and the made-up block from the first timed frame on, plus the level's own allies as they are collected.
        Assert.InRange(run.CrowdFewest, crowd, crowd + 10);
        // The fewest is the lower bound here: if a crowd of 50 never fell below 52, its largest
        // size must lie between 52 and 60.
        Assert.InRange(run.CrowdMost, run.CrowdFewest, crowd + 10);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    public void AHeldCrowdKeepsItsSizeOnTheClearTrack(int crowd)
    {
        var run = new RunScenario(crowd, 1, held: true);

        run.Run(BenchSettings.Smoke);

        // Unlike the run above there is no margin: fewest and most both equal the crowd asked for,
        // so no runner joined or was lost in a timed frame.
        Assert.Equal(crowd, run.CrowdFewest);
        Assert.Equal(crowd, run.CrowdMost);
        Assert.True(run.CrowdHeld);
        Assert.True(run.KeptItsCrowd);
        Assert.Contains($"mean {crowd} of {crowd}", run.Note);
        Assert.DoesNotContain("not held", run.Note);
    }

    [Fact]
    public void TheClearTrackRepeatsTheCourseWithNothingThatChangesTheCrowd()
    {
        // LongestTrack gives a level number, and the clear track is built from that level's
        // course.
        var source = LevelFile.Load(RunScenario.LongestTrack());
        var clear = ClearTrack.Make(source);

        Assert.Equal(ClearTrack.DefaultLength, clear.Length);
        Assert.True(clear.Obstacles.Count > source.Obstacles.Count, "the obstacles repeat along the longer track");
        Assert.All(clear.Obstacles, o => Assert.InRange(o.Z, 0f, clear.Finish));
        Assert.Empty(clear.Allies);
        Assert.Empty(clear.JumpPads);
        Assert.Empty(clear.Walls);
        Assert.Empty(clear.Buttons);
        Assert.Empty(clear.Cars);
        // The bot's path repeats with a period of one source course: its x at 100 comes back at
        // 100 + source.Finish, to three decimals.
        Assert.Equal(source.BotXAt(100f), clear.BotXAt(100f + source.Finish), 3);
        // It passes the same checks as the shipped levels.
        LevelFile.Parse(System.Text.Json.JsonSerializer.Serialize(clear, new System.Text.Json.JsonSerializerOptions { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase }));
    }

    [Fact]
    public void TheFightIsFifteenAgainstFifteenStartedAsTheFightButtonStartsIt()
    {
        using var game = new BenchGame(FightScenario.Level);
        int starts = 0;
        // Runs while the event is being dispatched and checks that it carries the game's own two
        // lists, not equal copies. The delegate is kept in a variable so that the same one can be
        // removed at the end.
        Action<EventKey.OnStartFight> seen = e =>
        {
            starts++;
            Assert.Same(game.Game.PlayerList, e.characters);
            Assert.Same(game.Game.EnemyList, e.enemy);
        };
        EventDispatcher.Instance.RegisterListener(seen);

        FightScenario.StartFight(game);
        // The frames after the start let the fighters pick their targets, which the check on
        // targetAttack needs.
        game.Step(30);

        Assert.Equal(1, starts);
        Assert.Equal(15, game.Game.PlayerList.Count);
        Assert.Equal(15, game.Level.enemy.Count);
        Assert.All(game.Game.PlayerList.Concat(game.Level.enemy), c => Assert.NotNull(c.targetAttack));
        // The board was saved as it stood when the fight started.
        Assert.All(LocalDataManager.Instance.userData.boardData, level => Assert.True(level >= 0));
        EventDispatcher.Instance.RemoveListener(seen);
    }

    [Fact]
    public void OnceTheLevelHasBeenRunTheRunsQuietFramesAllocateNothing()
    {
        // A whole run first, so every list and table has reached its size; then frames of the next.
        var run = new RunScenario(50, 1);

        var f = run.Run(new BenchSettings(WarmupFrames: 2100, Frames: 400, SpawnRounds: 1));

        // Guards the zero below: a mean over a handful of quiet frames would prove little, so more
        // than 300 of the 400 timed ones must be quiet.
        Assert.True(f.QuietSamples > 300, $"only {f.QuietSamples} quiet frames");
        Assert.Equal(0, f.QuietBytesMean);
        Assert.Equal(0, f.BytesMedian);
    }

    [Fact]
    public void AfterTheFirstFightsTheFightsQuietFramesAllocateNothing()
    {
        var fight = new FightScenario();

        // The long warm-up lets the first fights pass before timing starts; over 1000 of the 1500
        // timed frames must then be quiet for the zero to count.
        var f = fight.Run(new BenchSettings(WarmupFrames: 2200, Frames: 1500, SpawnRounds: 1));

        Assert.True(f.QuietSamples > 1000, $"only {f.QuietSamples} quiet frames");
        Assert.Equal(0, f.QuietBytesMean);
    }

    [Theory]
    [InlineData(0.2, 0.2, 0.0, 100.0, true)]
    [InlineData(0.2, 0.3, 0.0, 100.0, false)]   // the slow frames count, not only the median
    [InlineData(0.2, 0.2, 1.0, 100.0, false)]   // one byte in a quiet frame
    [InlineData(0.2, 0.2, 0.0, 600.0, false)]   // more than the mean allows
    public void ABudgetHoldsOnlyWhenEveryLimitHolds(double median, double p99, double quietBytes, double bytesMean, bool holds)
    {
        // Each failing row breaks one limit alone: a p99 of 0.3 against 0.25, one quiet byte
        // against none, a mean of 600 bytes against 500. A limit that stopped being checked would
        // therefore turn its own row red.
        var budget = new BenchBudget(0.25, NoQuietAllocation: true, MaxBytesMean: 500);
        var figures = new BenchFigures(100, median, p99, 0, bytesMean, 90, quietBytes, 0);

        Assert.Equal(holds, budget.Holds(figures));
    }

    [Fact]
    public void TheCommandPrintsALinePerScenarioAndTheCountLast()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = BenchCommand.Run(new[] { "--quick", "--only", "spawn" }, output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("level spawn", lines[0]);
        var last = Regex.Match(lines[1], @"^bench: (\d+) of 1 within budget$");
        Assert.True(last.Success, lines[1]);
        // The time may or may not fit the budget on this machine, so the test checks that the
        // three reports agree: " ok" goes with a count of 1 and exit code 0, " OVER" with a count
        // of 0 and exit code 1.
        bool ok = lines[0].EndsWith(" ok", StringComparison.Ordinal);
        Assert.True(ok || lines[0].EndsWith(" OVER", StringComparison.Ordinal), lines[0]);
        Assert.Equal(ok ? "1" : "0", last.Groups[1].Value);
        Assert.Equal(ok ? 0 : 1, code);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void BothHeldCrowdsInOneRunAddTheirScalingAsACheck()
    {
        var output = new StringWriter();

        BenchCommand.Run(new[] { "--quick", "--only", "held" }, output, new StringWriter());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The filter matches two scenarios; the scaling line and the closing count make four
        // lines. Scaling counts as a check of its own, hence "of 3" in the last line.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("crowd 1000 held", lines[0]);
        Assert.StartsWith("crowd 5000 held", lines[1]);
        // Five times the runners may cost up to six times the median frame time.
        Assert.Matches(@"^scaling +crowd 5000 held / crowd 1000 held median [0-9.]+ \[budget 6\.0\] (ok|OVER)$", lines[2]);
        Assert.Matches(@"^bench: \d of 3 within budget$", lines[3]);
    }

    /// <summary>
    /// The cases are an unknown option, a filter that matches no scenario, and a filter option
    /// without its value.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--only", "nothing-like-this")]
    [InlineData("--only")]
    public void BadOptionsAreRefusedRatherThanReportedAsWithinBudget(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = BenchCommand.Run(args, output, error);

        // The code differs from the 1 of a missed budget, so a caller can tell a bad call from a
        // slow result. The reason goes to the error writer and the normal output stays empty.
        Assert.Equal(64, code);
        Assert.Empty(output.ToString());
        Assert.StartsWith("bench: ", error.ToString());
    }
}
