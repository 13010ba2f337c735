namespace Fennel.Tools.Bots;

/// <summary>The expected player the balance simulation plays as.</summary>
public sealed class BalanceOptions
{
    /// <summary>Share of a course's coins the player picks up (rounded down).</summary>
    public double CoinShare { get; init; } = 0.8;
    /// <summary>Share of a course's allies that reach the finish with the lead runner (rounded down).</summary>
    public double AllyShare { get; init; } = 0.7;
    /// <summary>Most purchases by video tried, one more at a time, when the planned army loses.</summary>
    public int MaxVideoBuys { get; init; } = 3;
    /// <summary>Level data to fight against instead of the game's own (null: the game's).</summary>
    public string? LevelData { get; init; }
    /// <summary>How many levels to play from level 1; 0 plays every level of the level data.</summary>
    public int Levels { get; init; }
    /// <summary>Runs every course along the centre and both edges as well as along the bot path.</summary>
    public bool AllLines { get; init; } = true;
    /// <summary>The run of a level along a line; null runs the course headless (<see cref="CourseRunner"/>).</summary>
    public Func<int, CourseLine, CourseRun>? Runs { get; init; }
    /// <summary>Course figures per level number; null reads the level's course.</summary>
    public Func<int, LevelEconomy>? Economy { get; init; }
    /// <summary>Simulated players, each with its own hand, slips and dice, that make up the expected player.</summary>
    public int Seeds { get; init; } = 5;
    /// <summary>Processes to play the players and the lines in at once (1: all in this one, one after the other).</summary>
    public int Jobs { get; init; } = 1;
    /// <summary>How far either side of the bot path a hand's aim swings, in units (the players spread around it).</summary>
    public float AimError { get; init; } = 1.1f;
    /// <summary>Seconds between two lifts of the finger (the players spread around it; 0: never lifted).</summary>
    public float LiftEvery { get; init; } = 3f;
    /// <summary>Share of board phases in which a player overlooks the last merge its crowd's landing offers.</summary>
    public double MissShare { get; init; } = 0.15;
}
