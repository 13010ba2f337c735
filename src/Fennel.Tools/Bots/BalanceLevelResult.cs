namespace Fennel.Tools.Bots;

/// <summary>One level of the balance simulation: what the player brought into the fight and how it went.</summary>
public sealed class BalanceLevelResult
{
    /// <summary>Level number (1-based).</summary>
    public int Level { get; init; }
    /// <summary>The course's coins and allies.</summary>
    public LevelEconomy Course { get; init; }
    /// <summary>The course's runs: along the bot path first, then (when run) centre, left edge, right edge.</summary>
    public IReadOnlyList<CourseRun> Runs { get; init; } = Array.Empty<CourseRun>();
    /// <summary>The run along the bot path, whose crowd and coins the player brings.</summary>
    public CourseRun BotRun => Runs.Count > 0 ? Runs[0] : default;
    /// <summary>The run along a line, if it was run.</summary>
    public CourseRun? RunAlong(CourseLine line)
    {
        foreach (var r in Runs) if (r.Line == line) return r;
        return null;
    }
    /// <summary>Runners of the crowd that found no free cell.</summary>
    public int Spare { get; init; }
    /// <summary>The fight of a player who has never picked up an ally, only its lead runner landing on every level.</summary>
    public BattleOutcome WithoutAllies { get; init; }
    /// <summary>The fight of a newcomer who held the centre and neither merged nor bought (only on the first levels).</summary>
    public BattleOutcome? Newcomer { get; init; }
    /// <summary>Coins picked up on the course.</summary>
    public int CoinsPicked { get; init; }
    /// <summary>Runners of the crowd (the lead included) that landed on the board as fighters.</summary>
    public int AlliesLanded { get; init; }
    /// <summary>Coins owned when the board phase opened (savings plus pick-ups).</summary>
    public double CoinsAtBoard { get; init; }
    /// <summary>Fighters bought for coins this level.</summary>
    public int Bought { get; init; }
    /// <summary>Coins left after the purchases.</summary>
    public double CoinsLeft { get; init; }
    /// <summary>The planned fight: the army the player brings without videos.</summary>
    public BattleOutcome Planned { get; init; }
    /// <summary>Purchases by video of the best alternative, when the planned army lost and an alternative was tried.</summary>
    public int VideoBuys { get; init; }
    /// <summary>The fight of the alternative, if one was tried.</summary>
    public BattleOutcome? Alternative { get; init; }
    /// <summary>Reward paid for the win (0 when the level was lost and skipped).</summary>
    public int Reward { get; init; }

    /// <summary>Every simulated player's go at this level, in seed order.</summary>
    public IReadOnlyList<BalanceAttempt> Attempts { get; init; } = Array.Empty<BalanceAttempt>();
    /// <summary>The go of the median player (by the power of its board), whose figures this result shows.</summary>
    public BalanceAttempt? Median { get; init; }
    /// <summary>Players who won the level at the first try.</summary>
    public int FirstTryWins => Attempts.Count(a => a.WonFirstTry);
    /// <summary>First tries won and made at this level: every player's, or the planned fight alone when no player's go was kept.</summary>
    public (int Won, int Made) FirstTries => Attempts.Count == 0 ? (Planned.Won ? 1 : 0, 1) : (FirstTryWins, Attempts.Count);
    /// <summary>The weakest and the strongest of the players' boards.</summary>
    public (double Least, double Most) PlayerSpread => Attempts.Count == 0
        ? (Planned.Player.Strength, Planned.Player.Strength)
        : (Attempts.Min(a => a.Planned.Player.Strength), Attempts.Max(a => a.Planned.Player.Strength));

    /// <summary>The level was won, by the planned army or by the alternative.</summary>
    public bool Winnable => Planned.Won || Alternative is { Won: true };

    /// <summary>Player strength over enemy strength of the planned fight.</summary>
    public double Ratio => Planned.Enemy.Strength > 0 ? Planned.Player.Strength / Planned.Enemy.Strength : double.PositiveInfinity;
}
