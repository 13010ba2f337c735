/*
 * Checks which analytics events the facade sends, and when, by booting the game and reading
 * AnalyticsSink.Current. The facade starts a dependency check on its own and logs the level-start
 * event when that succeeds, so tests await DependencyCheck before they look at the event list.
 * Named operations depend on the network being reachable, while the level-start and level-end
 * events are logged offline too.
 */
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Services;

public class FirebaseManagerTests
{
    /// <summary>
    /// Pairs each operation with the text it puts before the name. The empty prefix of CustomEvent
    /// means that the name is logged unchanged.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(FirebaseManager.GetSessionRun), "play_run_" },
        { nameof(FirebaseManager.GetSessionRunWin), "win_run_" },
        { nameof(FirebaseManager.GetSessionRunLose), "lose_run_" },
        { nameof(FirebaseManager.GetSessionFight), "play_merge_" },
        { nameof(FirebaseManager.GetSessionFightWin), "win_merge_" },
        { nameof(FirebaseManager.GetSessionFightLose), "lose_merge_" },
        { nameof(FirebaseManager.GetAdsRewardAnalytic), "af_reward_" },
        { nameof(FirebaseManager.CustomEvent), "" },
    };

    /// <summary>
    /// Finds the operation by name through reflection, so one theory covers the whole table. The
    /// method must be public, not overloaded, and take a single string.
    /// </summary>
    private static void Call(FirebaseManager fm, string operation, string name)
        => typeof(FirebaseManager).GetMethod(operation)!.Invoke(fm, new object[] { name });

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task Each_operation_logs_its_prefix_and_the_name_while_online_and_nothing_offline(string operation, string prefix)
    {
        using var h = UiTestKit.Boot();
        var fm = FirebaseManager.Instance!;
        await fm.DependencyCheck!; // its level-start event must not land between the calls below
        var sink = AnalyticsSink.Current;
        Call(fm, operation, "level_7");
        Assert.Equal(prefix + "level_7", sink.Events[^1]);

        // Comparing counts shows that the offline call added nothing; looking at the last event
        // alone would not tell.
        int before = sink.Events.Count;
        sink.ReachabilityOverride = NetworkReachability.NotReachable;
        Call(fm, operation, "level_8");
        Assert.Equal(before, sink.Events.Count);

        // Carrier data counts as online, just as the default connection does.
        sink.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        Call(fm, operation, "level_9");
        Assert.Equal(prefix + "level_9", sink.Events[^1]);
    }

    [Fact]
    public async Task The_level_start_event_follows_a_successful_check_and_lands_in_the_data_folder()
    {
        using var h = UiTestKit.Boot(online: false);
        var fm = FirebaseManager.Instance!;
        await fm.DependencyCheck!;
        // The game was booted offline, so this event is not held back by the reachability test
        // that the named operations go through.
        Assert.Contains(FirebaseManager.LevelStartEvent, AnalyticsSink.Current.Events);
        var lines = File.ReadAllLines(Path.Combine(h.DataDir, AnalyticsSink.FileName));
        Assert.Contains(lines, l => l.Contains("\"event\":\"level_start\""));
        Assert.All(lines, l => Assert.Contains("\"session\"", l)); // the game's events keep their session
    }

    [Fact]
    public async Task A_failed_check_is_only_logged()
    {
        // The override is set in the callback that runs before booting, because the check starts
        // during the boot and would otherwise find the real folder.
        using var h = UiTestKit.Boot(before: x => AnalyticsSink.Current.DependencyOverride = DependencyStatus.MissingDataFolder);
        var fm = FirebaseManager.Instance!;
        await fm.DependencyCheck!;
        Assert.True(h.World.Log.Contains("Could not resolve all Firebase dependencies: MissingDataFolder", LogLevel.Error));
        Assert.DoesNotContain(FirebaseManager.LevelStartEvent, AnalyticsSink.Current.Events);
        // A failed check does not block later events; it only leaves out the level-start one.
        fm.GetSessionRun("level_1");
        Assert.Contains("play_run_level_1", AnalyticsSink.Current.Events);
    }

    [Fact]
    public async Task Destroying_the_facade_logs_the_level_end_event_even_offline_and_a_later_one_takes_over()
    {
        using var h = UiTestKit.Boot(online: false);
        var fm = FirebaseManager.Instance!;
        await fm.DependencyCheck!;
        SceneObject.Destroy(fm.SceneObject);
        // Destruction is carried out on the step, and that is when the level-end event is logged.
        // Only then can a new facade become the Instance.
        h.Step();
        Assert.Equal(FirebaseManager.LevelEndEvent, AnalyticsSink.Current.Events[^1]);

        var next = new SceneObject("Analytics").AddComponent<FirebaseManager>();
        h.Step();
        Assert.Same(next, FirebaseManager.Instance);
    }

    [Fact]
    public void Reaching_the_finish_sends_the_run_won_event_with_the_saved_level()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 27);
        // The event is expected without a step in between, so the handler has to run inside
        // Dispatch. Saved level 27 gives "win_run_" followed by "level_27".
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        Assert.Contains("win_run_level_27", AnalyticsSink.Current.Events);
    }
}
