using System.Net.NetworkInformation;
using System.Text.Json;

namespace Fennel.Game.Services.Analytics;

/// <summary>
/// Stand-in for a phone's analytics service: every event becomes one JSON line appended to
/// "analytics.jsonl" in the data folder. Events may be logged from any thread. Reachability comes
/// from the operating system unless a test sets <see cref="ReachabilityOverride"/>. There is one sink per world.
/// </summary>
public sealed class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Most events kept in memory for inspection; the file keeps them all.</summary>
    public const int MemoryLimit = 1000;
    /// <summary>The file grows no further than this (about 100,000 events); later events are not written.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, AnalyticsSink> PerWorld = new();

    private readonly object _gate = new();
    private readonly List<string> _events = new();
    private readonly Lazy<AnalyticsApp> _app = new(() => new AnalyticsApp(Guid.NewGuid().ToString("N")), LazyThreadSafetyMode.ExecutionAndPublication);
    private bool _writeFailureLogged;
    private bool _setAside;

    private AnalyticsSink(World world)
    {
        World = world;
        // Fixed now, so a late write from a worker lands in the folder this world was started with.
        FilePath = Path.Combine(Storage.PersistentDataPath, FileName);
    }

    /// <summary>The sink of the current world, made on first use.</summary>
    public static AnalyticsSink Current
    {
        get
        {
            var world = World.Current;
            return PerWorld.GetValue(world, w => new AnalyticsSink(w));
        }
    }

    /// <summary>The world this sink belongs to (its log receives the sink's own warnings).</summary>
    public World World { get; }

    /// <summary>The file events are appended to.</summary>
    public string FilePath { get; }

    /// <summary>When set, the reachability reported instead of the operating system's answer.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>When set, the result the dependency check reports instead of checking.</summary>
    public DependencyStatus? DependencyOverride { get; set; }

    /// <summary>When on, events carry no session id.</summary>
    public bool LimitUserTracking { get; set; }

    /// <summary>Whether the internet can be reached now.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>The names of the events logged so far (the most recent <see cref="MemoryLimit"/>), oldest first.</summary>
    public IReadOnlyList<string> Events { get { lock (_gate) return _events.ToArray(); } }

    /// <summary>The application object, made on first request.</summary>
    public AnalyticsApp DefaultApp => _app.Value;

    /// <summary>Checks on a worker thread that events can be stored; the task's result says so.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var forced = DependencyOverride;
        string folder = Path.GetDirectoryName(FilePath) ?? "";
        return Task.Run(() =>
        {
            if (forced is { } status) return status;
            try { return Directory.Exists(folder) ? DependencyStatus.Available : DependencyStatus.MissingDataFolder; }
            catch (IOException) { return DependencyStatus.CheckFailed; }
            catch (UnauthorizedAccessException) { return DependencyStatus.CheckFailed; }
        });
    }

    /// <summary>Appends one event; safe from any thread. A write that fails is dropped (warned about once).</summary>
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string line = Line(name);
        lock (_gate)
        {
            if (_events.Count >= MemoryLimit) _events.RemoveAt(0);
            _events.Add(name);
            // Through the careful door: a FIFO or device there can never hang or fill anything, and the log stops at its cap.
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            if (CarefulFile.TryAppend(FilePath, bytes, MaxFileBytes, out var problem)) return;
            // Something other than a file in the way (a FIFO, a device, a folder), or a log at its cap, is set aside once, and the log starts anew.
            var kind = Storage.KindOf(FilePath);
            if (!_setAside && (kind is not (FileKind.Regular or FileKind.Missing) || (kind == FileKind.Regular && Length(FilePath) + bytes.Length > MaxFileBytes)))
            {
                _setAside = true;
                var aside = CarefulFile.SetAside(FilePath, out _);
                if (aside != null)
                {
                    World.Log.Write(LogLevel.Warning, $"[Analytics] {FileName} could not be written ({problem}); kept it as {Path.GetFileName(aside)} and started a new one");
                    _writeFailureLogged = true;
                    if (CarefulFile.TryAppend(FilePath, bytes, MaxFileBytes, out problem)) return;
                }
            }
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            World.Log.Write(LogLevel.Warning, $"[Analytics] could not write {FilePath} ({problem}); events are kept in memory only");
        }
    }

    private static long Length(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private string Line(string name)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
#pragma warning disable RS0030 // an analytics event is stamped with the real time it happened
            w.WriteString("utc", DateTime.UtcNow);
#pragma warning restore RS0030
            if (!LimitUserTracking) w.WriteString("session", DefaultApp.Session);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
