namespace Fennel.Tools.Bots;

/// <summary>
/// One simulated player's go at a level: its own hand on the course, its board phase and its fight.
/// The expected player is several of these, one per seed, each carrying its board and coins from level
/// to level.
/// </summary>
public sealed record BalanceAttempt
{
    /// <summary>The seed of this player: its hand, its slips and the dice of its worlds.</summary>
    public int Seed { get; init; }
    /// <summary>Its run of the course that reached the finish (after a lost one, the second).</summary>
    public CourseRun Run { get; init; }
    /// <summary>Its first run lost the whole crowd: the level's first try was lost on the course, and it ran it again.</summary>
    public bool RunLost { get; init; }
    /// <summary>What it did on the board.</summary>
    public BoardPhase Phase { get; init; }
    /// <summary>The fight with the army it planned (no video).</summary>
    public BattleOutcome Planned { get; init; }
    /// <summary>The fight after purchases by video, when the planned one was lost.</summary>
    public BattleOutcome? Alternative { get; init; }
    /// <summary>Purchases by video of that alternative.</summary>
    public int VideoBuys { get; init; }
    /// <summary>Coins paid for the win (0 when lost and skipped).</summary>
    public int Reward { get; init; }
    /// <summary>Coins left after the purchases.</summary>
    public double CoinsLeft { get; init; }
    /// <summary>The plain reward of this level over the cheaper price when the board phase opened.</summary>
    public double RewardPerPrice { get; init; }
    /// <summary>Merges it overlooked on this level's board.</summary>
    public int MergesMissed { get; init; }

    /// <summary>The level was won at the first try: the first run reached the finish and the planned army won.</summary>
    public bool WonFirstTry => !RunLost && Planned.Won;

    /// <summary>The level was won, by the planned army or by the alternative.</summary>
    public bool Winnable => Planned.Won || Alternative is { Won: true };
}
