namespace Fennel.Game.Services.Analytics;

/// <summary>The analytics sink's application object: one per sink, made on first request.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string session) { Session = session; }

    /// <summary>A random id of this run of the app, written with every event unless user tracking is limited.</summary>
    public string Session { get; }
}
