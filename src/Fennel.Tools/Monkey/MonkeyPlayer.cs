using System.Globalization;

namespace Fennel.Tools.Monkey;

/// <summary>
/// A headless player that does what people do. It boots the real game in a fresh world and feeds
/// the pointer and the keys exactly as the window does before each frame: it presses any control
/// showing at random moments, Escape at any time, taps two and three times, lifts and presses again
/// mid-run and in the air, drags fighters to random cells, onto the enemy board and off the board,
/// buys with a full board, opens and closes the cards and the collection, pauses and resumes,
/// resizes the screen, switches between 30, 60, 120 and 144 frames a second, and now and then kills
/// the game (drops the world with no pause, as a crash would) and boots a new one from the files on
/// disk. It mostly plays on: it steers the crowd along the level's path, so levels end. The
/// invariants (<see cref="MonkeyChecks"/>) are checked after every frame. The game and its frames are
/// <see cref="MonkeySession"/>'s, the finger and keys <see cref="MonkeyHands"/>', what it does
/// <see cref="MonkeyActions"/>'; this chooses the next action.
/// </summary>
public sealed class MonkeyPlayer : IDisposable
{
    public static readonly int[] FrameRates = { 30, 60, 120, 144 };
    public static readonly (int Width, int Height)[] ScreenSizes =
        { (540, 960), (1080, 1920), (1280, 720), (800, 600), (1920, 1080), (720, 1280), (390, 844) };

    /// <summary>Seconds without a change after which the monkey tries every control in turn, as a puzzled player would.</summary>
    public const double ProbeAfter = 8.0;
    /// <summary>Growth of managed memory from the third level to the end still counted as flat, as a share…</summary>
    public const double MemoryShare = 0.10;
    /// <summary>…plus this many MB.</summary>
    public const double MemoryFloorMB = 2.0;
    /// <summary>Levels played before the memory is first measured (the first visits build what later ones reuse).</summary>
    public const int MemoryWarmupLevels = 3;

    private readonly MonkeySession _session;
    private readonly MonkeyActions _do;
    private readonly Dictionary<string, int> _tried = new(StringComparer.Ordinal);
    private long _memoryStart = -1;

    public MonkeyPlayer(MonkeySettings settings)
    {
        _session = new MonkeySession(settings);
        _do = new MonkeyActions(_session);
    }

    public MonkeyFindings Findings => _session.Findings;
    /// <summary>Fresh boots after a kill, a crash or a stuck game.</summary>
    public int Restarts => _session.Restarts;
    public long Frames => _session.Frames;
    /// <summary>Seconds of game played (sum of the frame times).</summary>
    public double Seconds => _session.Seconds;
    /// <summary>Managed memory after the warm-up levels and at the end, in bytes (−1 when not measured).</summary>
    public (long Start, long End) Memory { get; private set; } = (-1, -1);

    /// <summary>Plays until the levels are done (or the action limit is reached) and returns the totals.</summary>
    public MonkeySummary Run()
    {
        var s = _session;
        if (!s.Boot()) return Summary();
        while (s.Checks.LevelsEnded < s.Settings.Levels && (s.Settings.MaxActions <= 0 || s.Actions < s.Settings.MaxActions))
        {
            s.Actions++;
            try
            {
                Act();
            }
            catch (SessionEnded e)
            {
                s.Restart(e.How);
                if (s.World == null) break;
            }
            if (_memoryStart < 0 && s.Checks.LevelsEnded >= MemoryWarmupLevels) _memoryStart = GC.GetTotalMemory(true);
        }
        CheckMemory();
        return Summary();
    }

    private MonkeySummary Summary()
    {
        var f = _session.Findings;
        return new(_session.Checks.LevelsEnded, _session.Actions, _session.Kills, f.Stuck, f.Broken, f.Exceptions);
    }

    // ------------------------------------------------------------------ choosing

    private void Act()
    {
        var f = _session.Facts;
        _session.Checks.NextAction(_session.Hands.Held);
        if (_session.Checks.Idle(_session.Seconds) < 1.0) _tried.Clear();
        if (_session.Checks.Idle(_session.Seconds) > ProbeAfter)
        {
            Probe();
            return;
        }
        if (_session.Dice.NextDouble() < _session.Settings.KillChance)
        {
            _session.Note("kill");
            _session.Kills++;
            _session.Restart("kill");
            return;
        }
        double r = _session.Dice.NextDouble();
        if (r < 0.02) { _do.PauseAndResume(); return; }
        if (r < 0.035) { _do.Resize(); return; }
        if (r < 0.05) { _do.ChangeFrameRate(); return; }
        if (r < 0.09) { _do.Escape(); return; }
        if (r < 0.12) { _do.MultiTap(); return; }
        if (r < 0.16) { _do.PressKey(); return; }
        if (r < 0.13) { _do.TapAnywhere(); return; }
        if (f.Ad != null) _do.AnswerAd();
        else if (f.RunUnderWay) _do.Steer();
        else if (f.StartShowing && f.Start != null && f.Start.canClick) _do.StartRun();
        else if (f.MergePhase) _do.PlayBoard();
        else _do.OtherScreen();
    }

    private void Probe()
    {
        var controls = ControlFinder.Showing(_session.World!);
        if (controls.Count == 0)
        {
            _session.Note("wait (nothing to press)");
            if (_session.Dice.NextDouble() < 0.3) _do.Escape();
            else _session.Wait(1.0);
            return;
        }
        // The control tried least so far first: a puzzled player tries what they have not tried yet.
        // Quitting or wiping the progress is what a puzzled player tries last.
        var c = controls.MinBy(k => _tried.GetValueOrDefault(k.Name) + (Array.IndexOf(MonkeyActions.RareControls, k.Name) >= 0 ? 1000 : 0));
        _tried[c.Name] = _tried.GetValueOrDefault(c.Name) + 1;
        _session.Note("try " + c.Name);
        _session.Hands.Tap(c);
        _session.Wait(0.6);
    }

    private void CheckMemory()
    {
        if (_memoryStart < 0 || _session.World == null) return;
        long end = GC.GetTotalMemory(true);
        Memory = (_memoryStart, end);
        double startMB = _memoryStart / (1024.0 * 1024.0), endMB = end / (1024.0 * 1024.0);
        if (endMB > startMB * (1 + MemoryShare) + MemoryFloorMB)
            _session.Checks.Broke("memory", string.Create(CultureInfo.InvariantCulture, $"managed memory grew from {startMB:F1} MB to {endMB:F1} MB"), _session.Actions, _session.Frames);
    }

    /// <summary>Drops the world, resets every static and removes the temporary data folder.</summary>
    public void Dispose() => _session.Dispose();
}
