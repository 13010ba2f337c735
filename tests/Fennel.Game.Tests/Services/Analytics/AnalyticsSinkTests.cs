/*
 * Runs the analytics sink against the harness's data folder and checks the two places an event
 * goes: a line of JSON in a file and a list in memory. Tests create or delete that folder first,
 * which decides whether writes and the dependency check succeed. Lines reads the file back, while
 * the sink's override properties force results that the machine would not give on demand.
 */
using System.Text.Json;

namespace Fennel.Game.Tests.Services.Analytics;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly GameHarness _harness = new(boot: false);
    private World World => _harness.World;
    private string FilePath => Path.Combine(_harness.DataDir, AnalyticsSink.FileName);

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A file that was never written reads as no lines, so a test fails on its count and not on a
    /// missing file.
    /// </summary>
    private string[] Lines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : Array.Empty<string>();

    [Fact]
    public void Every_event_is_one_json_line_in_the_data_folder_from_any_thread()
    {
        Directory.CreateDirectory(_harness.DataDir);
        var sink = AnalyticsSink.Current;
        Parallel.For(0, 200, i => sink.LogEvent("event_" + i));
        // The name holds a quote and a line break. Unless both are escaped, the event would spill
        // onto a second line or fail to parse.
        sink.LogEvent("quote\"and\nnewline");

        var lines = Lines();
        Assert.Equal(201, lines.Length);
        // Parsing throws on lines that were mixed together by parallel writes, and 201 distinct
        // names (200 plus the quoted one) show that none was lost or doubled.
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToHashSet();
        Assert.Equal(201, names.Count);
        Assert.Contains("quote\"and\nnewline", names);
        Assert.Equal(201, sink.Events.Count);
    }

    /// <summary>
    /// Only the session id depends on the flag; the time stamp is written in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Limiting_user_tracking_drops_the_session_id(bool limit, bool hasSession)
    {
        Directory.CreateDirectory(_harness.DataDir);
        var sink = AnalyticsSink.Current;
        sink.LimitUserTracking = limit;
        sink.LogEvent("x");
        var root = JsonDocument.Parse(Lines().Single()).RootElement;
        Assert.Equal(hasSession, root.TryGetProperty("session", out _));
        Assert.True(root.TryGetProperty("utc", out _));
    }

    [Fact]
    public async Task The_dependency_check_runs_on_a_worker_and_sees_the_data_folder()
    {
        var sink = AnalyticsSink.Current;
        Directory.Delete(_harness.DataDir, recursive: true);
        int main = Environment.CurrentManagedThreadId;
        // Starts as the main id, so the check below fails if the continuation never stores another
        // one.
        int worker = main;
        // This thread stays busy until the check has come back, so a pool thread that this one becomes
        // once it is free cannot pass for the worker.
        using var back = new ManualResetEventSlim();
        // The continuation notes its thread, releases the wait and passes the result on for the
        // await below.
        var check = sink.CheckDependenciesAsync().ContinueWith(t => { worker = Environment.CurrentManagedThreadId; back.Set(); return t.Result; }, TaskScheduler.Default);
        Assert.True(back.Wait(TimeSpan.FromSeconds(10)), "the check never came back");
        var missing = await check;
        Assert.Equal(DependencyStatus.MissingDataFolder, missing);
        Assert.NotEqual(main, worker);

        Directory.CreateDirectory(_harness.DataDir);
        Assert.Equal(DependencyStatus.Available, await sink.CheckDependenciesAsync());
        // The folder exists again at this point, so only the override can explain a result other
        // than Available.
        sink.DependencyOverride = DependencyStatus.CheckFailed;
        Assert.Equal(DependencyStatus.CheckFailed, await sink.CheckDependenciesAsync());
    }

    [Fact]
    public void A_write_that_fails_is_dropped_with_one_warning()
    {
        var sink = AnalyticsSink.Current;
        // Without the folder both writes fail. The second must add no further warning, and both
        // names stay in memory in order.
        Directory.Delete(_harness.DataDir, recursive: true);
        sink.LogEvent("a");
        sink.LogEvent("b");
        Assert.Single(World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Analytics] could not write"));
        Assert.Equal(new[] { "a", "b" }, sink.Events);
    }

    [Fact]
    public void Reachability_can_be_forced_and_the_app_object_is_made_once()
    {
        var sink = AnalyticsSink.Current;
        sink.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, sink.Reachability);
        sink.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        Assert.Equal(NetworkReachability.ViaCarrierData, sink.Reachability);
        Assert.Same(sink.DefaultApp, sink.DefaultApp);
    }
}
