namespace Fennel.Tools.Bots;

/// <summary>How one level attempt of the autoplay bot ended.</summary>
public enum AutoplayOutcome
{
    /// <summary>The fight was won and the reward claimed.</summary>
    Won,
    /// <summary>The whole crowd was lost on the course.</summary>
    LostRun,
    /// <summary>The fight was lost.</summary>
    LostFight,
    /// <summary>Something threw (or the game stopped answering); the game was reloaded.</summary>
    Failed,
}
