using System.Globalization;
using Fennel.Game.Combat;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Tools.Monkey;

/// <summary>
/// The invariants, checked after every frame: never stuck, coins and rewards finite and never
/// negative, prices positive, the crowd keeping its shape and nothing steering while paused
/// (<see cref="CrowdChecks"/>), the level changing only as the rules say, no level spawned over one
/// still unplayed, no error logged, bus handlers flat within a session; after each kill, the new game
/// holds at least what the last save point held. It also keeps that last save point: the progress as
/// it stood when a level ended, a reward was claimed, a fighter was bought, merged, dropped or
/// landed, a level was skipped, and when the game was paused or quit.
/// </summary>
public sealed class MonkeyChecks
{
    /// <summary>Seconds with nothing under way and nothing changing before the game counts as stuck.</summary>
    public const float StuckSeconds = 30f;
    /// <summary>Longest a run may count as under way (a crowd pinned against a wall runs for ever).</summary>
    public const float RunLimit = 240f;
    /// <summary>Longest a fight may count as under way.</summary>
    public const float FightLimit = 150f;
    /// <summary>
    /// Times a session's bus may reach a new highest handler count at a level change: each panel made
    /// on first use adds its handlers once; a leak adds some at every level.
    /// </summary>
    public const int HandlerRises = 6;

    private readonly MonkeyFindings _findings;
    private LevelManager? _level;
    private bool _levelCounted;
    private int _recordLevel = int.MinValue;
    private string _fingerprint = "";
    private double _unchangedSince;
    private double _phaseSince;
    private string _phase = "";
    private int _handlerHigh = -1;
    private int _handlerRises;
    private int _handlerFirst = -1;
    private bool _sawSavePoint;
    private bool _resetExpected;
    private bool _restartExpected;

    private readonly CrowdChecks _crowd;

    public MonkeyChecks(MonkeyFindings findings)
    {
        _findings = findings;
        _crowd = new CrowdChecks(Broke);
    }

    private long _step, _frame;

    private void Broke(string key, string message) => Broke(key, message, _step, _frame);

    /// <summary>Levels ended (lost on the course, or fight decided).</summary>
    public int LevelsEnded { get; private set; }
    /// <summary>The progress at the last save point and what it was.</summary>
    public ProgressRecord? SavePoint { get; private set; }
    public string SavePointKind { get; private set; } = "boot";
    public long SavePointStep { get; private set; }
    /// <summary>Seconds since the game last changed or had something under way.</summary>
    public double Idle(double now) => now - _unchangedSince;
    /// <summary>True once the game has been stuck for <see cref="StuckSeconds"/>.</summary>
    public bool IsStuck(double now) => Idle(now) >= StuckSeconds;

    /// <summary>A new session (a boot after a kill): the level and fingerprint start over.</summary>
    public void NewSession(GameFacts facts, double now)
    {
        _level = facts.Level;
        _levelCounted = false;
        _recordLevel = facts.Record?.currentLevel ?? int.MinValue;
        _fingerprint = "";
        _unchangedSince = now;
        _phaseSince = now;
        _phase = "";
        _handlerHigh = -1;
        _handlerRises = 0;
        _handlerFirst = -1;
        if (facts.Progress() is { } p && !_sawSavePoint)
        {
            SavePoint = p;
            _sawSavePoint = true;
        }
    }

    /// <summary>The player is confirming a reset of the progress: the next level change back to the start is by the rules.</summary>
    public void ExpectReset() => _resetExpected = true;

    /// <summary>The player pressed a control that restarts the level on purpose: one new spawn over it is by the rules.</summary>
    public void ExpectRestart() => _restartExpected = true;

    /// <summary>The player's next action: an allowance for a restart ends with it, unless the press that asked for it is still held (a button acts on release).</summary>
    public void NextAction(bool pointerHeld)
    {
        if (!pointerHeld) _restartExpected = false;
    }

    /// <summary>The checks after one frame.</summary>
    public void AfterFrame(GameFacts facts, double now, long step, long frame, bool pointerHeld)
    {
        var d = facts.Record;
        if (d == null) return;
        CheckNumbers(d, step, frame);
        CheckLevel(facts, d, step, frame);
        (_step, _frame) = (step, frame);
        _crowd.AfterFrame(facts.Crowd, Time.Now);
        TrackSavePoints(facts, step, pointerHeld);
        TrackProgress(facts, now);
    }

    private void CheckNumbers(UserData d, long step, long frame)
    {
        if (!double.IsFinite(d.coin) || d.coin < 0)
            Broke("coins", $"the coin balance is {Num(d.coin)}", step, frame);
        if (!float.IsFinite(d.CoinComplete) || d.CoinComplete < 0)
            Broke("reward", $"the level reward is {Num(d.CoinComplete)}", step, frame);
        if (d.meleeCost <= 0 || d.rangeCost <= 0)
            Broke("prices", $"the prices are {d.meleeCost} (melee) and {d.rangeCost} (range)", step, frame);
    }

    private void CheckLevel(GameFacts facts, UserData d, long step, long frame)
    {
        var level = facts.Level;
        bool over = _level != null && (_levelCounted || (facts.Level == _level && facts.LevelOver));

        if (_resetExpected && (d.currentLevel < _recordLevel || (level != _level && level != null)))
        {
            // A reset the player asked for: progress starts again from here.
            _resetExpected = false;
            _recordLevel = d.currentLevel;
            _level = level;
            _levelCounted = false;
            MarkSavePoint(facts, "progress reset", step);
            return;
        }
        if (d.currentLevel != _recordLevel && _recordLevel != int.MinValue)
        {
            int delta = d.currentLevel - _recordLevel;
            if (delta != 1)
                Broke("level-jump", $"the level went from {_recordLevel} to {d.currentLevel}", step, frame);
            else if (!over)
                Broke("level-up-mid-level", $"the level went from {_recordLevel} to {d.currentLevel} while the level on screen was not over", step, frame);
            else
                MarkSavePoint(facts, delta == 1 && d.coin > (SavePoint?.Coins ?? 0) ? "reward claimed" : "level skipped", step);
        }
        _recordLevel = d.currentLevel;

        if (level != null && level == _level && !_levelCounted && facts.LevelOver)
        {
            _levelCounted = true;
            LevelsEnded++;
            MarkSavePoint(facts, facts.RunLost ? "run lost" : "fight decided", step);
        }

        if (level != _level)
        {
            if (_level != null && level != null && !over && !_restartExpected)
                Broke("level-spawned-over-unplayed", $"level {d.currentLevel} was spawned over a level that was neither played nor lost (spawned twice)", step, frame);
            if (_level != null && level != null) LevelReplaced(step, frame);
            if (!over) _restartExpected = false;
            _level = level;
            _levelCounted = false;
        }
    }

    private void LevelReplaced(long step, long frame)
    {
        // Taken on the frame a level replaces the last one, before the new level's components start.
        int handlers = EventDispatcher.Instance.HandlerCount;
        if (_handlerFirst < 0) _handlerFirst = handlers;
        if (handlers <= _handlerHigh) return;
        if (_handlerHigh >= 0 && ++_handlerRises > HandlerRises)
            Broke("handlers", $"the bus keeps growing: {handlers} handlers at a level change, {_handlerFirst} at the first of this session, a new highest count {_handlerRises} times", step, frame);
        _handlerHigh = handlers;
    }

    private void TrackSavePoints(GameFacts facts, long step, bool pointerHeld)
    {
        if (SavePoint == null || pointerHeld) return;
        if (facts.MergePhase && facts.Board != null && facts.Board.isHolding) return;
        var now = facts.Progress();
        if (now == null || now.Board == SavePoint.Board) return;
        // The board changed: a purchase, a merge, a drop or fighters landing.
        string kind = now.Fighters > SavePoint.Fighters
            ? (now.Coins < SavePoint.Coins ? "fighter bought" : "fighters landed or given for a video")
            : now.Fighters < SavePoint.Fighters ? "merge" : "drop";
        MarkSavePoint(facts, kind, step);
    }

    /// <summary>Records a save point now (also called for a pause and a quit).</summary>
    public void MarkSavePoint(GameFacts facts, string kind, long step)
    {
        var p = facts.Progress();
        if (p == null) return;
        SavePoint = p;
        SavePointKind = kind;
        SavePointStep = step;
        _sawSavePoint = true;
    }

    private void TrackProgress(GameFacts facts, double now)
    {
        // Under way for a bounded time only: a run or fight that never ends is stuck too.
        string phase = facts.RunUnderWay ? "run" : facts.FightUnderWay ? "fight" : facts.Ad != null && !facts.AdDone ? "ad" : "";
        if (phase != _phase)
        {
            _phase = phase;
            _phaseSince = now;
        }
        double limit = phase switch { "run" => RunLimit, "fight" => FightLimit, "ad" => 20.0, _ => 0.0 };
        if (phase.Length > 0 && now - _phaseSince < limit)
        {
            _unchangedSince = now;
            return;
        }
        var d = facts.Record!;
        string print = string.Create(CultureInfo.InvariantCulture,
            $"{facts.Level?.GetHashCode()}|{d.currentLevel}|{d.coin}|{facts.Progress()?.Board}|{facts.MergePhase}|{facts.StartShowing}|{facts.Ad}|{facts.LevelOver}");
        if (print != _fingerprint)
        {
            _fingerprint = print;
            _unchangedSince = now;
        }
    }

    /// <summary>After a kill and a fresh boot: the new game must hold what the last save point held.</summary>
    public void AfterRestart(ProgressRecord? expected, string expectedKind, long expectedStep, ProgressRecord restored, string how, long step, long frame)
    {
        // From here the restored game is what later kills are measured against.
        SavePoint = restored;
        SavePointKind = "boot after a " + how;
        SavePointStep = step;
        if (expected == null) return;
        var missing = expected.MissingFrom(restored);
        if (missing.Count == 0) return;
        string lost = string.Join(" and ", missing);
        // One finding per kind of save point: what was lost differs with the moment of the kill.
        Broke($"lost-on-{how}:{expectedKind}",
            $"after a {how} the game came back with {restored.Describe()}; the last save point ({expectedKind}, step {expectedStep}) held {expected.Describe()}: {lost} lost",
            step, frame);
    }

    /// <summary>An error the game logged.</summary>
    public void ErrorLogged(string message, long step, long frame)
    {
        // The key drops digits so that one fault with changing numbers is one finding.
        string key = new string(message.Where(c => !char.IsDigit(c)).Take(120).ToArray());
        Broke("error:" + key, "error logged: " + message, step, frame);
    }

    public void Broke(string key, string message, long step, long frame) => _findings.Report(FindingKind.Broken, key, message, step, frame);

    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
