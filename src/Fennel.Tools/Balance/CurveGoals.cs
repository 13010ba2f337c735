using Fennel.Tools.Bots;

namespace Fennel.Tools;

/// <summary>
/// What a level must show to sit on the difficulty curve, and what its course must ask of the player.
/// A level is on the curve when most of the simulated players win it at the first try (no purchase by
/// video); from <see cref="RatioFrom"/> on the median player's power is <see cref="LeastRatio"/> to
/// <see cref="MostRatio"/> times the enemy's, so the fight is neither lost before it starts nor decided
/// before it starts; a player who brings no allies from its course loses it; a newcomer wins it (up to
/// <see cref="NewcomerLevels"/>); its enemy is never weaker than the level before's and stronger by at
/// most <see cref="MaxStep"/>; and its fight lasts <see cref="ShortestFight"/> to <see cref="LongestFight"/> seconds.
/// Over the whole curve <see cref="FirstTryLeast"/> to <see cref="FirstTryMost"/> of all the players' first
/// tries are won: a player loses now and then, and not often.
/// </summary>
public static class CurveGoals
{
    /// <summary>Least share of all first tries won over the curve.</summary>
    public const double FirstTryLeast = 0.85;
    /// <summary>Most share of all first tries won over the curve.</summary>
    public const double FirstTryMost = 0.97;
    /// <summary>
    /// Levels a newcomer must win at the first try: a player who holds the centre of the course and lands
    /// its crowd but has not learnt the board yet, so merges, moves and buys nothing.
    /// </summary>
    public const int NewcomerLevels = 2;
    /// <summary>First level a player who picked up no allies must lose.</summary>
    public const int AlliesMatterFrom = 1;
    /// <summary>First level whose power ratio must lie within the band.</summary>
    public const int RatioFrom = 4;
    /// <summary>Least and most power of the median player over the enemy's.</summary>
    public const double LeastRatio = 1.3, MostRatio = 2.5;
    /// <summary>Most an enemy may be stronger than the level before's, as a factor.</summary>
    public const double MaxStep = 1.15;
    /// <summary>Shortest fight on the curve, in game seconds.</summary>
    public const float ShortestFight = 5f;
    /// <summary>Longest fight on the curve, in game seconds.</summary>
    public const float LongestFight = 14f;
    /// <summary>First level where no line held without steering may come through unhurt.</summary>
    public const int SteeringFrom = 3;
    /// <summary>Levels before this one may not be lost outright by a line held without steering.</summary>
    public const int NoWipeBefore = 6;
    /// <summary>Share of the allies it picked up the bot path must bring to the finish.</summary>
    public const double BotKeeps = 0.8;

    /// <summary>Enemy strength over the level before's (1 on the first level).</summary>
    public static double Step(IReadOnlyList<BalanceLevelResult> results, int index)
    {
        if (index == 0) return 1;
        double before = results[index - 1].Planned.Enemy.Strength;
        return before > 0 ? results[index].Planned.Enemy.Strength / before : double.PositiveInfinity;
    }

    /// <summary>Why level <paramref name="index"/> is off the curve; empty when it is on it.</summary>
    public static List<string> Misses(IReadOnlyList<BalanceLevelResult> results, int index)
    {
        var r = results[index];
        var misses = new List<string>();
        var (wins, tries) = r.FirstTries;
        if (2 * wins <= tries && !(tries == 1 && wins == 1)) misses.Add(tries == 1 ? "lost at the first try" : $"first try won by {wins} of {tries}");
        if (r.Level >= RatioFrom && !(r.Ratio >= LeastRatio && r.Ratio <= MostRatio)) misses.Add($"power ratio {r.Ratio:0.00}");
        if (r.Level >= AlliesMatterFrom && r.WithoutAllies.Won) misses.Add("won without allies");
        if (r.Newcomer is { Won: false }) misses.Add("lost by a newcomer");
        double step = Step(results, index);
        if (index > 0 && !(step >= 1 && step <= MaxStep)) misses.Add($"enemy step {step:0.00}");
        if (r.Planned.Seconds < ShortestFight || r.Planned.Seconds > LongestFight) misses.Add($"fight {r.Planned.Seconds:0.0} s");
        return misses;
    }

    /// <summary>First tries won and made over the whole curve, by every simulated player.</summary>
    public static (int Won, int Made) FirstTries(IReadOnlyList<BalanceLevelResult> results)
    {
        int won = 0, made = 0;
        foreach (var r in results)
        {
            var (w, m) = r.FirstTries;
            won += w;
            made += m;
        }
        return (won, made);
    }

    /// <summary>The share of first tries won lies within its goal.</summary>
    public static bool FirstTriesOnGoal(double share) => share >= FirstTryLeast && share <= FirstTryMost;

    /// <summary>Why a level's course does not ask for steering; empty when it does.</summary>
    public static List<string> RunMisses(BalanceLevelResult r) => RunMisses(r.Level, r.Runs);

    /// <summary>
    /// Why level <paramref name="level"/>'s course does not ask for steering, from its runs (the bot path's
    /// first, then the lines held without steering); empty when it does. The runs play the game, so every
    /// member of the crowd meets what it meets: the exact bot path must bring <see cref="BotKeeps"/> of the
    /// allies it picked up to the finish, and from <see cref="SteeringFrom"/> on no line held still (the
    /// centre, either edge) may come through without losing a runner.
    /// </summary>
    public static List<string> RunMisses(int level, IReadOnlyList<CourseRun> runs)
    {
        var misses = new List<string>();
        var bot = runs.Count > 0 ? runs[0] : default;
        if (!bot.Finished) misses.Add("bot path lost");
        else if (bot.Joined > 0 && bot.Crowd - 1 < BotKeeps * bot.Joined) misses.Add($"bot path keeps {bot.Crowd - 1} of {bot.Joined}");
        foreach (var run in runs)
        {
            if (run.Line == CourseLine.BotPath) continue;
            if (level >= SteeringFrom && run.Finished && run.Lost == 0) misses.Add($"{Name(run.Line)} unhurt");
            if (level < NoWipeBefore && !run.Finished) misses.Add($"{Name(run.Line)} wiped out");
        }
        return misses;
    }

    /// <summary>A line's short name.</summary>
    public static string Name(CourseLine line) => line switch
    {
        CourseLine.BotPath => "bot",
        CourseLine.Centre => "centre",
        CourseLine.LeftEdge => "left",
        _ => "right",
    };
}
