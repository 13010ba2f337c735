namespace Fennel.Game;

/// <summary>
/// The game's part of the one process-wide reset, <see cref="World.ResetStatics"/>. The game's
/// singletons and managers are kept per world (<see cref="WorldLocal{T}"/>) and need no reset; what
/// is truly process-wide (the settings, the save file's name) registers its reset here the
/// first time it is set, and every registered reset runs when the engine resets its statics.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    static GameStatics() => World.StaticsReset += RunResets;

    /// <summary>Adds a reset action.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>The same as <see cref="World.ResetStatics"/>, the one reset every harness, bot, bench and test calls.</summary>
    public static void ResetAll() => World.ResetStatics();

    // The registrations stay, so later resets clear the same statics again.
    private static void RunResets()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
