using System.Text.RegularExpressions;

namespace Fennel.Tools.Tests.Monkey;

/// <summary>Short seeded monkey runs on the real game, and fixtures that break an invariant on purpose.</summary>
public class MonkeyTests
{
    private static readonly Regex SummaryLine = new(@"^monkey: (\d+) levels, (\d+) actions, (\d+) kills, (\d+) stuck, (\d+) broken, (\d+) exceptions$");

    internal static (MonkeySummary Summary, string[] Lines) Play(MonkeySettings settings)
    {
        var output = new StringWriter();
        settings.Output = output;
        var summary = MonkeyCommand.Play(settings);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        return (summary, lines);
    }

    [Fact]
    public void AShortSeededRunPlaysItsLevelsWithoutExceptionsAndEndsWithTheSummaryLine()
    {
        var (summary, lines) = Play(new MonkeySettings { Levels = 4, Seed = 5, KillChance = 0.02 });

        var match = SummaryLine.Match(lines[^1]);
        Assert.True(match.Success, lines[^1]);
        Assert.Equal(summary.Line, lines[^1]);
        Assert.Equal(4, summary.Levels);
        Assert.True(summary.Actions > 20, lines[^1]);
        Assert.True(summary.Exceptions == 0, string.Join("\n", lines.Where(l => l.Contains("EXCEPTION", StringComparison.Ordinal))));
        // Each kind of fault is printed once when it first happens (then once more in the closing count).
        var first = lines.Where(l => l.Contains(" (seed 5, step ", StringComparison.Ordinal)).ToList();
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    [Fact]
    public void ANegativeCoinBalanceIsReportedOnceWithTheSeedAndStepThatReproduceIt()
    {
        // The hook sets the balance again before each frame, so the game cannot earn its way out
        // and the invariant stays broken for the whole run.
        var (summary, lines) = Play(new MonkeySettings
        {
            Levels = 1,
            Seed = 9,
            KillChance = 0,
            MaxActions = 40,
            BeforeFrame = _ => LocalDataManager.Instance.userData.coin = -5,
        });

        var reports = lines.Where(l => l.StartsWith("monkey: BROKEN (seed 9, step ", StringComparison.Ordinal) && l.Contains("the coin balance is -5", StringComparison.Ordinal)).ToList();
        Assert.Single(reports);
        // Broken counts repeated findings as well, so it passes 10 although the fault gets only
        // one report line.
        Assert.True(summary.Broken > 10, summary.Line);
        Assert.False(summary.Clean);
    }

    [Fact]
    public void AGameWithNothingToPressIsReportedStuckAndStartedAgain()
    {
        // No interface shows at all: no run can begin and nothing on screen changes the game.
        var (summary, lines) = Play(new MonkeySettings
        {
            Levels = 1,
            Seed = 3,
            KillChance = 0,
            MaxActions = 120,
            BeforeFrame = world =>
            {
                // ToList takes a copy first, so switching canvases off cannot disturb the
                // enumeration.
                foreach (var canvas in world.UI.Canvases.ToList()) canvas.SceneObject.SetActive(false);
            },
        });

        // Each time: reported, then the game is quit and booted again, and it is stuck again.
        int reported = lines.Count(l => l.StartsWith("monkey: STUCK (seed 3, step ", StringComparison.Ordinal));
        Assert.True(reported >= 1 && summary.Stuck >= reported, summary.Line);
        Assert.Equal(0, summary.Exceptions);
    }

    /// <summary>
    /// A property body runs only when it is read, by which time Saved, declared below, has been
    /// set. A field initializer here would run before it and find null.
    /// </summary>
    public static TheoryData<string, ProgressRecord, string> Restores() => new()
    {
        { "the same", Saved with { }, "" },
        { "more of everything", Saved with { Level = 8, Coins = 900, MeleeWorth = 40 }, "" },
        { "a level back", Saved with { Level = 6 }, "level" },
        { "coins spent, fighter missing", Saved with { Coins = 400, MeleeWorth = 19 }, "fighters" },
        { "fighters merged into one of equal worth", Saved with { Fighters = 3 }, "" },
        { "range fighters gone, more melee", Saved with { MeleeWorth = 40, RangeWorth = 0 }, "fighters" },
        { "coins back, unlock lost", Saved with { Coins = 10, Unlocked = 4 }, "coins unlocks" },
    };

    /// <summary>
    /// The save point has level 7, 300 coins and a melee worth of 20. Having more is never a loss,
    /// so 400 coins pass, but a melee worth of 19 reports "fighters". Worth is judged per type:
    /// melee at 40 does not make up for range at 0. Fewer fighters of equal worth pass, since
    /// merging lowers their number.
    /// </summary>
    private static readonly ProgressRecord Saved = new(7, 300, 20, 4, 6, 5, "m1,m2");

    [Theory]
    [MemberData(nameof(Restores))]
    public void ARestoredGameIsComparedWithTheSavePointPartByPart(string what, ProgressRecord restored, string missing)
    {
        // The missing parts are joined in the order MissingFrom yields them, so "coins unlocks"
        // checks their order too; an empty string means that nothing was lost.
        Assert.True(string.Join(" ", Saved.MissingFrom(restored)) == missing, what);
    }
}

/// <summary>
/// The strict run: no stuck game and no broken invariant. A class of its own, so that it runs beside
/// the other long run instead of after it.
/// </summary>
public class MonkeyStrictRunTests
{
    [Fact]
    public void AShortSeededRunFindsNoFault()
    {
        var (summary, lines) = MonkeyTests.Play(new MonkeySettings { Levels = 6, Seed = 5, KillChance = 0.02 });
        Assert.True(summary.Clean, string.Join("\n", lines));
    }
}
