namespace Fennel.Tools.Monkey;

/// <summary>What the monkey plays, for how long, and where it writes.</summary>
public sealed class MonkeySettings
{
    /// <summary>Levels to see end (lost on the course or fight decided), retries included.</summary>
    public int Levels { get; set; } = 20;

    /// <summary>Seed of every choice: the monkey's, the world's random numbers and the ad network's fills.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Stop after this many actions even if the levels are not done (0: no limit); a finding's step reproduces it.</summary>
    public long MaxActions { get; set; }

    /// <summary>From this step on, every action is printed with the game's phase (null: none); with the seed of a finding it shows how it came about.</summary>
    public long? TraceFrom { get; set; }

    /// <summary>Share of ad requests the stand-in network fills.</summary>
    public float FillRate { get; set; } = 0.5f;

    /// <summary>Chance that an action is a kill: the world is dropped with no pause, as a crash would, and a fresh one boots from the files.</summary>
    public double KillChance { get; set; } = 0.005;

    /// <summary>Folder for the save; a new temporary one when null, removed at the end.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Where findings and the summary go.</summary>
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>Called before every frame with the world about to tick; tests use it to break an invariant on purpose.</summary>
    public Action<World>? BeforeFrame { get; set; }
}
