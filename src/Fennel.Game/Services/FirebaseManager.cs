using Fennel.Game.Services.Analytics;

namespace Fennel.Game.Services;

/// <summary>
/// The analytics facade: one operation per kind of game moment, each logging a fixed prefix followed by
/// the caller's name, and only while the device reports a network. Its own life is marked by the sink's
/// level-start event (once the dependency check succeeds) and level-end event (when it is destroyed).
/// </summary>
public class FirebaseManager : Component
{
    /// <summary>The sink's predefined event for the start of a session of play.</summary>
    public const string LevelStartEvent = "level_start";
    /// <summary>The sink's predefined event for the end of a session of play.</summary>
    public const string LevelEndEvent = "level_end";

    /// <summary>The first facade that reached its first frame, while it lives.</summary>
    private static readonly WorldLocal<FirebaseManager?> instance = new();
    /// <summary>The current world's analytics front.</summary>
    public static FirebaseManager? Instance { get => instance.Value; set => instance.Value = value; }

    private AnalyticsSink? _sink;


    /// <summary>The dependency check and its completion handler, once started.</summary>
    public Task? DependencyCheck { get; private set; }

    private AnalyticsSink Sink => _sink ??= AnalyticsSink.Current;

    protected override void Start()
    {
        if (!Instance.IsAlive()) Instance = this;
        var sink = Sink;
        var log = SceneObject.World!.Log;
        // Limiting user tracking is meant for an engine's own usage data; this engine sends none, and
        // the game's events keep their session id.
        // The handler may run on a worker thread: it touches only the sink and the thread-safe log.
        DependencyCheck = sink.CheckDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.CheckFailed;
            if (status == DependencyStatus.Available)
            {
                sink.LogEvent(LevelStartEvent);
                _ = sink.DefaultApp;
            }
            else
            {
                log.Write(LogLevel.Error, $"Could not resolve all Firebase dependencies: {status}");
            }
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy() => Sink.LogEvent(LevelEndEvent);

    /// <summary>The run started ("play_run_" + name).</summary>
    public void GetSessionRun(string name) => Send("play_run_" + name);
    /// <summary>The run reached the finish ("win_run_" + name).</summary>
    public void GetSessionRunWin(string name) => Send("win_run_" + name);
    /// <summary>The run was lost ("lose_run_" + name).</summary>
    public void GetSessionRunLose(string name) => Send("lose_run_" + name);
    /// <summary>The board phase began ("play_merge_" + name).</summary>
    public void GetSessionFight(string name) => Send("play_merge_" + name);
    /// <summary>The fight was won ("win_merge_" + name).</summary>
    public void GetSessionFightWin(string name) => Send("win_merge_" + name);
    /// <summary>The fight was lost ("lose_merge_" + name).</summary>
    public void GetSessionFightLose(string name) => Send("lose_merge_" + name);
    /// <summary>A rewarded video paid out ("af_reward_" + name).</summary>
    public void GetAdsRewardAnalytic(string name) => Send("af_reward_" + name);
    /// <summary>An event of any name, logged as given.</summary>
    public void CustomEvent(string name) => Send(name);

    /// <summary>Logs the event while a network is reachable; offline it is dropped, not kept.</summary>
    private void Send(string eventName)
    {
        var sink = Sink;
        if (sink.Reachability == NetworkReachability.NotReachable) return;
        sink.LogEvent(eventName);
    }
}
