namespace Fennel.Engine;

/// <summary>Static access to the current world's log.</summary>
public static class Log
{
    /// <summary>Logs an informational message to the current world.</summary>
    public static void Info(string message) => World.Current.Log.Write(LogLevel.Info, message);
    /// <summary>Logs a warning to the current world.</summary>
    public static void Warning(string message) => World.Current.Log.Write(LogLevel.Warning, message);
    /// <summary>Logs an error to the current world.</summary>
    public static void Error(string message) => World.Current.Log.Write(LogLevel.Error, message);
}
