namespace Fennel.Game;

/// <summary>
/// Resets of the process-wide state (singletons, panel managers, the event bus). Each static
/// registers its reset the first time it is set; tests call <see cref="ResetAll"/> and make a
/// new world to start from a clean process.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Adds a reset action.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every reset action. The registrations stay, so later resets clear the same statics again.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
