using System.Collections.Concurrent;
using System.Globalization;
using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.Save;
using Fennel.Game.Services.Advertising;

namespace Fennel.Tools.Monkey;

/// <summary>
/// The monkey's game: boots the real game in a fresh world on the monkey's data folder, runs its
/// frames as the window does (screen size, pointer, keys, tick, then the checks), and after a kill, a
/// crash or a stuck game drops the world and boots a new one from the files on disk. It keeps the
/// counts (frames, actions, seconds played) and reports what went wrong.
/// </summary>
internal sealed class MonkeySession : IDisposable
{
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Queue<string> _recent = new();
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private World? _world;

    public MonkeySession(MonkeySettings settings)
    {
        Settings = settings;
        Dice = new Random(settings.Seed);
        Findings = new MonkeyFindings(settings.Output, settings.Seed) { Context = () => string.Join(", ", _recent) };
        Checks = new MonkeyChecks(Findings);
        Hands = new MonkeyHands(this);
        _ownsFolder = settings.DataFolder == null;
        _folder = settings.DataFolder ?? Path.Combine(Path.GetTempPath(), "fennel-monkey", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public MonkeySettings Settings { get; }
    /// <summary>Every choice of the monkey; the game's own dice are seeded from it at each boot.</summary>
    public Random Dice { get; }
    public MonkeyFindings Findings { get; }
    public MonkeyChecks Checks { get; }
    public GameFacts Facts { get; } = new();
    /// <summary>The pointer and the keys.</summary>
    public MonkeyHands Hands { get; }
    /// <summary>The game running, or null once it crashed and could not boot again.</summary>
    public World? World => _world;
    public int Fps { get; set; } = 60;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public long Frames { get; private set; }
    public long Actions { get; set; }
    /// <summary>Seconds of game played (sum of the frame times).</summary>
    public double Seconds { get; private set; }
    public int Kills { get; set; }
    /// <summary>Fresh boots after a kill, a crash or a stuck game.</summary>
    public int Restarts { get; private set; }

    public bool Boot()
    {
        World.ResetStatics();
        Storage.PersistentDataPath = _folder;
        var world = new World { Random = new Random(Dice.Next()) };
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.Log.Sink = OnLog;
        AdNetwork.Current.Settings = new AdNetworkSettings
        {
            BannerFillRate = Settings.FillRate,
            InterstitialFillRate = Settings.FillRate,
            RewardedFillRate = Settings.FillRate,
            Seed = Dice.Next(),
        };
        Hands.Reset(world);
        try
        {
            GameBoot.Start(world);
        }
        catch (Exception e)
        {
            ReportException(e, "booting the game");
            world.Log.Sink = null;
            _world = null;
            return false;
        }
        _world = world;
        world.RunAsCurrent(() => Facts.Refresh(world));
        Checks.NewSession(Facts, Seconds);
        return true;
    }

    /// <summary>Ends the session and boots a new one from the files: after a kill or a crash with no pause, after a stuck game as a quit.</summary>
    public void Restart(string how)
    {
        Restarts++;
        if ((how == "stuck" || how == "quit") && _world != null)
        {
            // A stuck player closes the window: the desktop sends its final pause, which saves.
            Note("quit");
            var world = _world;
            try
            {
                world.RunAsCurrent(() => world.SendApplicationPause(true));
                Checks.MarkSavePoint(Facts, "quit", Actions);
            }
            catch (Exception e)
            {
                ReportException(e, "the pause on quitting");
            }
            how = "quit";
        }
        var expected = Checks.SavePoint;
        string kind = Checks.SavePointKind;
        long step = Checks.SavePointStep;
        Drop();
        if (!Boot()) return;
        var restored = ProgressRecord.FromRecord(LocalDataManager.Instance.userData);
        Checks.AfterRestart(expected, kind, step, restored, how, Actions, Frames);
    }

    public void Drop()
    {
        if (_world != null) _world.Log.Sink = null;
        _world = null;
        World.SetCurrent(null);
        _errors.Clear();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) _errors.Enqueue(entry.Message);
        // A reset the player confirmed starts the progress again; the level going back is then by the rules.
        else if (entry.Message == ProgressReset.DoneMessage) Checks.ExpectReset();
    }

    /// <summary>One frame as the window runs it: screen size, pointer, keys, tick; then the checks.</summary>
    public void Frame(Key? key = null)
    {
        var world = _world ?? throw new SessionEnded("crash");
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        if (Hands.WentDown())
        {
            // The pause menu's restart spawns the level again on purpose, whichever way it is pressed.
            var hit = world.UI.Raycast(Hands.Position);
            if (hit != null && ControlFinder.Handler(hit.SceneObject)?.Name == "RestartButton") Checks.ExpectRestart();
        }
        if (key is Key.Enter or Key.Space && world.FindObjectOfType<GameInput>()?.Focus.Focused?.Name == "RestartButton") Checks.ExpectRestart();
        try
        {
            // Keys go in as the window feeds them: pressed and released since the last frame.
            if (key is Key k) world.Keyboard.Tap(k);
            Settings.BeforeFrame?.Invoke(world);
            world.Tick(1f / Fps);
        }
        catch (Exception e)
        {
            ReportException(e, key is Key k ? $"a frame with {k}" : "a frame");
            throw new SessionEnded("crash");
        }
        Frames++;
        Seconds += 1.0 / Fps;
        world.RunAsCurrent(() => Facts.Refresh(world));
        while (_errors.TryDequeue(out var message)) Checks.ErrorLogged(message, Actions, Frames);
        Checks.AfterFrame(Facts, Seconds, Actions, Frames, Hands.Held);
        // The log keeps thousands of entries by design; errors were taken from the sink already.
        if (Frames % 600 == 0) world.Log.Clear();
        // The game asked to close (its quit button): the window would close with its final pause.
        if (world.Application.QuitRequested) throw new SessionEnded("quit");
        if (Checks.IsStuck(Seconds))
        {
            ReportStuck();
            throw new SessionEnded("stuck");
        }
    }

    public void Wait(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds * Fps));
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Note(string action)
    {
        if (Settings.TraceFrom is long from && Actions >= from)
        {
            var f = Facts;
            Settings.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"monkey: step {Actions}, frame {Frames}: {action} (level {f.Record?.currentLevel}, level object {f.Level?.GetHashCode()}, board phase {f.MergePhase}, decided {f.Decided}, run lost {f.RunLost}, ad {f.Ad}, running {f.RunUnderWay}, start screen {f.StartShowing})"));
        }
        _recent.Enqueue(action);
        while (_recent.Count > 8) _recent.Dequeue();
    }

    private void ReportStuck()
    {
        var controls = _world != null ? ControlFinder.Showing(_world) : new List<ShowingControl>();
        var names = controls.Select(c => c.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var f = Facts;
        string phase = f.MergePhase ? "board phase" : f.StartShowing ? "start screen" : f.RunLost ? "run lost" : f.Decided ? "fight decided"
            : f.FightUnderWay ? "fight" : f.RunStarted ? "run standing still" : "level up, not started";
        if (f.RunStarted && !f.RunLost && !f.SawMergePhase && f.Lead != null)
            phase += string.Create(CultureInfo.InvariantCulture, $": {f.Crowd?.character.Count} runners at z {f.Lead.Transform.Position.Z:F1}, moving {f.Lead.canMove}");
        string showing = names.Count == 0 ? "no control showing" : "showing: " + string.Join(", ", names);
        Findings.Report(FindingKind.Stuck, phase.Split(':')[0] + "|" + string.Join(",", names),
            string.Create(CultureInfo.InvariantCulture, $"for {MonkeyChecks.StuckSeconds:0} s nothing was under way and no press changed the game ({phase}, level {f.Record?.currentLevel}, {showing})"),
            Actions, Frames);
    }

    public void ReportException(Exception e, string where)
    {
        var frame = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
        string first = e.Message.Split('\n')[0];
        Findings.Report(FindingKind.Exception, e.GetType().Name + ":" + first + ":" + frame,
            $"{e.GetType().Name} in {where}: {first} ({frame})", Actions, Frames);
    }

    /// <summary>Drops the world, resets every static and removes the temporary data folder.</summary>
    public void Dispose()
    {
        Drop();
        World.ResetStatics();
        Storage.PersistentDataPath = Path.GetTempPath();
        if (!_ownsFolder) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
