namespace Fennel.Game.Services.Analytics;

/// <summary>Outcome of the analytics sink's start-up check of what it needs.</summary>
public enum DependencyStatus
{
    /// <summary>Everything is in place; events can be written.</summary>
    Available = 0,
    /// <summary>The data folder the events go to does not exist.</summary>
    MissingDataFolder = 1,
    /// <summary>The check itself failed.</summary>
    CheckFailed = 2,
}
