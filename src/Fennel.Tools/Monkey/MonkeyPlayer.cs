
using System.Collections.Concurrent;
using System.Globalization;
using Fennel.Game.Combat;
using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.Levels;
using Fennel.Game.Merge;
using Fennel.Game.Run;
using Fennel.Game.Save;
using Fennel.Game.Services.Advertising;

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
/// invariants (<see cref="MonkeyChecks"/>) are checked after every frame.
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

    private readonly MonkeySettings _settings;
    private readonly Random _dice;
    private readonly MonkeyFindings _findings;
    private readonly MonkeyChecks _checks;
    private readonly GameFacts _facts = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<int, LevelFile?> _files = new();
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private World? _world;
    private int _fps = 60;
    private int _width = 540, _height = 960;
    private bool _held;
    private bool _wasHeld;
    private Vector2 _pos;
    private long _frames;
    private long _actions;
    private double _seconds;
    private int _kills;
    private readonly Dictionary<string, int> _tried = new(StringComparer.Ordinal);
    private long _memoryStart = -1;

    public MonkeyPlayer(MonkeySettings settings)
    {
        _settings = settings;
        _dice = new Random(settings.Seed);
        _findings = new MonkeyFindings(settings.Output, settings.Seed) { Context = () => string.Join(", ", _recent) };
        _checks = new MonkeyChecks(_findings);
        _ownsFolder = settings.DataFolder == null;
        _folder = settings.DataFolder ?? Path.Combine(Path.GetTempPath(), "fennel-monkey", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public MonkeyFindings Findings => _findings;
    /// <summary>Fresh boots after a kill, a crash or a stuck game.</summary>
    public int Restarts { get; private set; }
    public long Frames => _frames;
    /// <summary>Seconds of game played (sum of the frame times).</summary>
    public double Seconds => _seconds;
    /// <summary>Managed memory after the warm-up levels and at the end, in bytes (−1 when not measured).</summary>
    public (long Start, long End) Memory { get; private set; } = (-1, -1);

    /// <summary>Plays until the levels are done (or the action limit is reached) and returns the totals.</summary>
    public MonkeySummary Run()
    {
        if (!Boot()) return Summary();
        while (_checks.LevelsEnded < _settings.Levels && (_settings.MaxActions <= 0 || _actions < _settings.MaxActions))
        {
            _actions++;
            try
            {
                Act();
            }
            catch (SessionEnded e)
            {
                Restart(e.How);
                if (_world == null) break;
            }
            if (_memoryStart < 0 && _checks.LevelsEnded >= MemoryWarmupLevels) _memoryStart = GC.GetTotalMemory(true);
        }
        CheckMemory();
        return Summary();
    }

    private MonkeySummary Summary()
        => new(_checks.LevelsEnded, _actions, _kills, _findings.Stuck, _findings.Broken, _findings.Exceptions);

    // ------------------------------------------------------------------ sessions

    private bool Boot()
    {
        World.ResetStatics();
        Storage.PersistentDataPath = _folder;
        var world = new World { Random = new Random(_dice.Next()) };
        world.Screen.Width = _width;
        world.Screen.Height = _height;
        world.Log.Sink = OnLog;
        AdNetwork.Current.Settings = new AdNetworkSettings
        {
            BannerFillRate = _settings.FillRate,
            InterstitialFillRate = _settings.FillRate,
            RewardedFillRate = _settings.FillRate,
            Seed = _dice.Next(),
        };
        _held = false;
        _wasHeld = false;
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
        world.RunAsCurrent(() => _facts.Refresh(world));
        _checks.NewSession(_facts, _seconds);
        return true;
    }

    /// <summary>Ends the session and boots a new one from the files: after a kill or a crash with no pause, after a stuck game as a quit.</summary>
    private void Restart(string how)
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
                _checks.MarkSavePoint(_facts, "quit", _actions);
            }
            catch (Exception e)
            {
                ReportException(e, "the pause on quitting");
            }
            how = "quit";
        }
        var expected = _checks.SavePoint;
        string kind = _checks.SavePointKind;
        long step = _checks.SavePointStep;
        Drop();
        if (!Boot()) return;
        var restored = ProgressRecord.FromRecord(LocalDataManager.Instance.userData);
        _checks.AfterRestart(expected, kind, step, restored, how, _actions, _frames);
    }

    private void Drop()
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
        else if (entry.Message == ProgressReset.DoneMessage) _checks.ExpectReset();
    }

    // ------------------------------------------------------------------ frames

    /// <summary>One frame as the window runs it: screen size, pointer, keys, tick; then the checks.</summary>
    private void Frame(Key? key = null)
    {
        var world = _world ?? throw new SessionEnded("crash");
        world.Screen.Width = _width;
        world.Screen.Height = _height;
        world.Pointer.Feed(_held, _pos);
        if (_held && !_wasHeld)
        {
            // The pause menu's restart spawns the level again on purpose, whichever way it is pressed.
            var hit = world.UI.Raycast(_pos);
            if (hit != null && ControlFinder.Handler(hit.SceneObject)?.Name == "RestartButton") _checks.ExpectRestart();
        }
        _wasHeld = _held;
        if (key is Key.Enter or Key.Space && world.FindObjectOfType<GameInput>()?.Focus.Focused?.Name == "RestartButton") _checks.ExpectRestart();
        try
        {
            // Keys go in as the window feeds them: pressed and released since the last frame.
            if (key is Key k) world.Keyboard.Tap(k);
            _settings.BeforeFrame?.Invoke(world);
            world.Tick(1f / _fps);
        }
        catch (Exception e)
        {
            ReportException(e, key is Key k ? $"a frame with {k}" : "a frame");
            throw new SessionEnded("crash");
        }
        _frames++;
        _seconds += 1.0 / _fps;
        world.RunAsCurrent(() => _facts.Refresh(world));
        while (_errors.TryDequeue(out var message)) _checks.ErrorLogged(message, _actions, _frames);
        _checks.AfterFrame(_facts, _seconds, _actions, _frames, _held);
        // The log keeps thousands of entries by design; errors were taken from the sink already.
        if (_frames % 600 == 0) world.Log.Clear();
        // The game asked to close (its quit button): the window would close with its final pause.
        if (world.Application.QuitRequested) throw new SessionEnded("quit");
        if (_checks.IsStuck(_seconds))
        {
            ReportStuck();
            throw new SessionEnded("stuck");
        }
    }

    private void Wait(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds * _fps));
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Tap(ShowingControl control) => Tap(control.Point);

    private void Tap(Vector2 point)
    {
        _held = true;
        _pos = point;
        Frame();
        _held = false;
        Frame();
    }

    private void Note(string action)
    {
        if (_settings.TraceFrom is long from && _actions >= from)
        {
            var f = _facts;
            _settings.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"monkey: step {_actions}, frame {_frames}: {action} (level {f.Record?.currentLevel}, level object {f.Level?.GetHashCode()}, board phase {f.MergePhase}, decided {f.Decided}, run lost {f.RunLost}, ad {f.Ad}, running {f.RunUnderWay}, start screen {f.StartShowing})"));
        }
        _recent.Enqueue(action);
        while (_recent.Count > 8) _recent.Dequeue();
    }

    // ------------------------------------------------------------------ choosing

    private void Act()
    {
        var f = _facts;
        _checks.NextAction(_held);
        if (_checks.Idle(_seconds) < 1.0) _tried.Clear();
        if (_checks.Idle(_seconds) > ProbeAfter)
        {
            Probe();
            return;
        }
        if (_dice.NextDouble() < _settings.KillChance)
        {
            Note("kill");
            _kills++;
            Restart("kill");
            return;
        }
        double r = _dice.NextDouble();
        if (r < 0.02) { PauseAndResume(); return; }
        if (r < 0.035) { Resize(); return; }
        if (r < 0.05) { ChangeFrameRate(); return; }
        if (r < 0.09) { Escape(); return; }
        if (r < 0.12) { MultiTap(); return; }
        if (r < 0.16) { PressKey(); return; }
        if (r < 0.13) { TapAnywhere(); return; }
        if (f.Ad != null) AnswerAd();
        else if (f.RunUnderWay) Steer();
        else if (f.StartShowing && f.Start != null && f.Start.canClick) StartRun();
        else if (f.MergePhase) PlayBoard();
        else OtherScreen();
    }

    private void Probe()
    {
        var controls = ControlFinder.Showing(_world!);
        if (controls.Count == 0)
        {
            Note("wait (nothing to press)");
            if (_dice.NextDouble() < 0.3) Escape();
            else Wait(1.0);
            return;
        }
        // The control tried least so far first: a puzzled player tries what they have not tried yet.
        // Quitting or wiping the progress is what a puzzled player tries last.
        var c = controls.MinBy(k => _tried.GetValueOrDefault(k.Name) + (Array.IndexOf(RareControls, k.Name) >= 0 ? 1000 : 0));
        _tried[c.Name] = _tried.GetValueOrDefault(c.Name) + 1;
        Note("try " + c.Name);
        Tap(c);
        Wait(0.6);
    }

    // ------------------------------------------------------------------ anywhere

    private void PauseAndResume()
    {
        Note("pause");
        var world = _world!;
        try
        {
            world.RunAsCurrent(() => world.SendApplicationPause(true));
        }
        catch (Exception e)
        {
            ReportException(e, "a pause");
            throw new SessionEnded("crash");
        }
        _checks.MarkSavePoint(_facts, "pause", _actions);
        Wait(_dice.NextDouble() * 1.5);
        try
        {
            world.RunAsCurrent(() => world.SendApplicationPause(false));
        }
        catch (Exception e)
        {
            ReportException(e, "a resume");
            throw new SessionEnded("crash");
        }
        Frame();
    }

    private void Resize()
    {
        var (w, h) = ScreenSizes[_dice.Next(ScreenSizes.Length)];
        Note($"resize {w}x{h}");
        _width = w;
        _height = h;
        Wait(0.1 + _dice.NextDouble() * 0.4);
    }

    private void ChangeFrameRate()
    {
        _fps = FrameRates[_dice.Next(FrameRates.Length)];
        Note($"{_fps} fps");
        Frame();
    }

    private void Escape()
    {
        Note("escape");
        Frame(Key.Escape);
        Wait(0.1 + _dice.NextDouble() * 0.8);
    }

    /// <summary>Keys besides Escape, in the share a keyboard player uses them.</summary>
    public static readonly Key[] OtherKeys = { Key.Enter, Key.Enter, Key.Space, Key.Tab, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.M, Key.F11 };

    private void PressKey()
    {
        var key = OtherKeys[_dice.Next(OtherKeys.Length)];
        bool shift = key == Key.Tab && _dice.NextDouble() < 0.3;
        Note(shift ? "shift+tab" : key.ToString().ToLowerInvariant());
        var world = _world!;
        if (shift) world.Keyboard.Press(Key.LeftShift);
        Frame(key);
        if (shift) world.Keyboard.Release(Key.LeftShift);
        Wait(0.1 + _dice.NextDouble() * 0.5);
    }

    private void MultiTap()
    {
        var controls = ControlFinder.Showing(_world!);
        if (controls.Count == 0)
        {
            Wait(0.2);
            return;
        }
        var c = Pick(controls);
        int taps = _dice.Next(2, 4);
        Note($"{(taps == 2 ? "double" : "triple")} tap {c.Name}");
        for (int i = 0; i < taps; i++) Tap(c);
        Wait(0.2 + _dice.NextDouble() * 0.5);
    }

    private void TapAnywhere()
    {
        var p = new Vector2((float)_dice.NextDouble() * _width, (float)_dice.NextDouble() * _height);
        Note("tap anywhere");
        Tap(p);
    }

    /// <summary>Controls that end the session or wipe the progress: pressed now and then, as players do, not at every chance.</summary>
    public static readonly string[] RareControls = { "QuitButton", "ConfirmResetButton" };

    /// <summary>A random showing control; one that ends the game or wipes the progress is taken only one time in twenty.</summary>
    private ShowingControl Pick(List<ShowingControl> controls)
    {
        var c = controls[_dice.Next(controls.Count)];
        if (Array.IndexOf(RareControls, c.Name) >= 0 && _dice.NextDouble() > 0.05 && controls.Count > 1)
            c = controls.Where(k => Array.IndexOf(RareControls, k.Name) < 0).DefaultIfEmpty(c).ElementAt(0);
        return c;
    }

    private void TapControl(string why)
    {
        var controls = ControlFinder.Showing(_world!);
        if (controls.Count == 0)
        {
            Wait(0.3 + _dice.NextDouble());
            return;
        }
        var c = Pick(controls);
        Note(why + " " + c.Name);
        Tap(c);
    }

    private void OtherScreen()
    {
        double r = _dice.NextDouble();
        if (r < 0.55) TapControl("tap");
        else if (r < 0.65) MultiTap();
        else Wait(0.3 + _dice.NextDouble() * 1.2);
    }

    private void AnswerAd()
    {
        var f = _facts;
        var close = f.AdOverlay?.CloseButton;
        var closePoint = close?.GetComponent<UIRect>()?.ScreenRect.Center;
        double r = _dice.NextDouble();
        if (closePoint is { } p && (f.AdDone ? r < 0.8 : r < 0.08))
        {
            Note(f.AdDone ? "close the ad" : "close the ad early");
            Tap(p);
            return;
        }
        Wait(0.3 + _dice.NextDouble() * 1.5);
    }

    // ------------------------------------------------------------------ the run

    private void StartRun()
    {
        var p = new Vector2(_width * (0.15f + 0.7f * (float)_dice.NextDouble()), _height * (0.35f + 0.5f * (float)_dice.NextDouble()));
        bool hold = _dice.NextDouble() < 0.75;
        Note(hold ? "touch to start" : "tap to start");
        _held = true;
        _pos = p;
        Frame();
        if (!hold)
        {
            _held = false;
            Frame();
            return;
        }
        Steer();
    }

    /// <summary>A stretch of the run: steers along the level's path (or wanders), lifting the finger now and then, in the air most of all.</summary>
    private void Steer()
    {
        var f = _facts;
        var lead = f.Lead;
        var crowd = f.Crowd;
        if (lead == null || crowd == null || f.Game == null)
        {
            Wait(0.2);
            return;
        }
        var file = FileOf(f.Game.curLevel);
        bool wander = file == null || _dice.NextDouble() < 0.12;
        float wanderX = ((float)_dice.NextDouble() * 2f - 1f) * 5f;
        int frames = (int)(_fps * (0.5 + _dice.NextDouble() * 2.0));
        int liftLeft = 0;
        if (_dice.NextDouble() < 0.15)
        {
            SteerWithKeys(frames, file, wander, wanderX);
            return;
        }
        Note(wander ? "run wherever" : "steer");
        if (!_held)
        {
            _held = true;
            _pos = new Vector2(_width * (0.2f + 0.6f * (float)_dice.NextDouble()), _height * 0.6f);
        }
        for (int i = 0; i < frames && _facts.RunUnderWay; i++)
        {
            double perFrame = 1.0 / _fps;
            if (_held && _dice.NextDouble() < (_facts.InAir ? 1.5 : 0.25) * perFrame)
            {
                Note(_facts.InAir ? "lift in the air" : "lift mid-run");
                _held = false;
                liftLeft = 1 + _dice.Next(Math.Max(1, _fps / 2));
            }
            if (_dice.NextDouble() < 0.05 * perFrame)
            {
                Note("escape mid-run");
                Frame(Key.Escape);
                continue;
            }
            if (!_held)
            {
                if (--liftLeft <= 0)
                {
                    _held = true;
                    _pos = new Vector2(_width * (0.1f + 0.8f * (float)_dice.NextDouble()), _height * (0.3f + 0.6f * (float)_dice.NextDouble()));
                }
                Frame();
                continue;
            }
            if (crowd.character.Count == 0 || !crowd.character[0].IsAlive())
            {
                Frame();
                continue;
            }
            float goal = wander ? wanderX : BotSteering.GoalX(file!, crowd, lead);
            float dx = (goal - lead.TargetPlayerPosX) / Math.Max(1f, lead.sensitivity) * _width;
            float x = _pos.X + Math.Clamp(dx, -_width * 0.08f, _width * 0.08f);
            if (x < 1f || x > _width - 1f)
            {
                // The finger reached the edge of the screen: lift and put it down in the middle.
                _held = false;
                Frame();
                _held = true;
                _pos = new Vector2(_width / 2f, _pos.Y);
                Frame();
                continue;
            }
            _pos = new Vector2(x, _pos.Y);
            Frame();
        }
    }

    /// <summary>A stretch steered with the arrow keys, the finger off the screen.</summary>
    private void SteerWithKeys(int frames, LevelFile? file, bool wander, float wanderX)
    {
        Note("steer with the keys");
        var keys = _world!.Keyboard;
        _held = false;
        for (int i = 0; i < frames && _facts.RunUnderWay; i++)
        {
            var f = _facts;
            float goal = wander || file == null || f.Crowd == null || f.Crowd.character.Count == 0 || !f.Crowd.character[0].IsAlive()
                ? wanderX
                : file.BotXAt(f.Crowd.character[0].Transform.Position.Z + HorizontalMovement.SmoothingTime * (f.Lead?.forwardMoveSpeed ?? 0f));
            float off = goal - (f.Lead?.Transform.Position.X ?? 0f);
            keys.Feed(Key.Right, off > 0.3f);
            keys.Feed(Key.Left, off < -0.3f);
            Frame();
        }
        keys.Release(Key.Right);
        keys.Release(Key.Left);
        Frame();
    }

    private LevelFile? FileOf(int template)
    {
        if (_files.TryGetValue(template, out var file)) return file;
        try
        {
            file = LevelFile.Load(template);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
        {
            file = null;
        }
        _files[template] = file;
        return file;
    }

    // ------------------------------------------------------------------ the board

    private void PlayBoard()
    {
        double r = _dice.NextDouble();
        var panel = _facts.MergePanel;
        if (r < 0.30) Buy(panel);
        else if (r < 0.52) MergeDrag();
        else if (r < 0.66) RandomDrag();
        else if (r < 0.71) Press(panel?.collectionButton?.SceneObject, "open the collection");
        else if (r < 0.82) Press(panel?.fightButton?.SceneObject, "fight");
        else if (r < 0.92) TapControl("tap");
        else Wait(0.3 + _dice.NextDouble());
    }

    /// <summary>Presses where an element is (or would be, if it is hidden), once or, one time in five, two or three times.</summary>
    private void Press(SceneObject? element, string what)
    {
        var rect = element?.GetComponent<UIRect>();
        if (rect == null)
        {
            Wait(0.2);
            return;
        }
        var p = rect.ScreenRect.Center;
        int taps = _dice.NextDouble() < 0.2 ? _dice.Next(2, 4) : 1;
        Note(taps == 1 ? what : $"{what} x{taps}");
        for (int i = 0; i < taps; i++) Tap(p);
        Wait(0.15 + _dice.NextDouble() * 0.3);
    }

    private void Buy(SpawnCharacterPanel? panel)
    {
        var buyer = _dice.Next(2) == 0 ? panel?.buyAlly : panel?.buyAlly1;
        int free = _facts.Board?.FreeCellCount() ?? 0;
        Press(buyer?.button?.SceneObject, free == 0 ? "buy on a full board" : "buy");
    }

    private void MergeDrag()
    {
        var board = _facts.Board;
        if (board == null)
        {
            Wait(0.2);
            return;
        }
        var cells = board.cells;
        var pairs = new List<(int, int)>();
        for (int a = 0; a < cells.Length; a++)
        {
            var fa = cells[a].character;
            if (!fa.SceneObject.ActiveSelf || fa.IsMaxLevel) continue;
            for (int b = 0; b < cells.Length; b++)
            {
                var fb = cells[b].character;
                if (a != b && fb.SceneObject.ActiveSelf && fb.CanMerge(fa.currentSkinIndex, fa.characterType)) pairs.Add((a, b));
            }
        }
        if (pairs.Count == 0)
        {
            RandomDrag();
            return;
        }
        var (from, to) = pairs[_dice.Next(pairs.Count)];
        var start = FighterPoint(cells[from]);
        var end = GameFacts.ScreenOf(cells[to].Transform.Position + new Vector3(0f, CharacterMerge.HoldLift, 0f));
        if (start == null || end == null)
        {
            Wait(0.2);
            return;
        }
        Note($"merge {from} onto {to}");
        Drag(start.Value, end.Value);
    }

    private void RandomDrag()
    {
        var board = _facts.Board;
        if (board == null)
        {
            Wait(0.2);
            return;
        }
        var occupied = board.cells.Where(c => c.character.SceneObject.ActiveSelf).ToList();
        if (occupied.Count == 0)
        {
            Wait(0.2);
            return;
        }
        var from = occupied[_dice.Next(occupied.Count)];
        var start = FighterPoint(from);
        if (start == null)
        {
            Wait(0.2);
            return;
        }
        Vector2? end;
        string where;
        double r = _dice.NextDouble();
        var enemy = _facts.EnemyBoard;
        if (r < 0.45)
        {
            var cell = board.cells[_dice.Next(board.cells.Length)];
            end = GameFacts.ScreenOf(cell.Transform.Position + new Vector3(0f, CharacterMerge.HoldLift, 0f));
            where = "cell " + cell.id;
        }
        else if (r < 0.7 && enemy != null && enemy.cells.Length > 0)
        {
            var cell = enemy.cells[_dice.Next(enemy.cells.Length)];
            end = GameFacts.ScreenOf(cell.Transform.Position);
            where = "the enemy board";
        }
        else
        {
            end = new Vector2((float)_dice.NextDouble() * _width, (float)_dice.NextDouble() * _height);
            where = "off the board";
        }
        if (end == null)
        {
            Wait(0.2);
            return;
        }
        Note($"drag {from.id} to {where}");
        Drag(start.Value, end.Value);
    }

    /// <summary>Press on a fighter, move in steps, sometimes let go half-way or press Escape while holding, release.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        int steps = 4 + _dice.Next(13);
        int stopAt = _dice.NextDouble() < 0.15 ? 1 + _dice.Next(steps) : steps;
        bool escape = _dice.NextDouble() < 0.1;
        _held = true;
        _pos = from;
        Frame();
        for (int i = 1; i <= stopAt; i++)
        {
            _pos = Vector2.Lerp(from, to, i / (float)steps);
            Frame(escape && i == stopAt / 2 ? Key.Escape : null);
        }
        for (int i = 0; i < 3; i++) Frame();
        _held = false;
        Frame();
        Frame();
    }

    private static Vector2? FighterPoint(Cell cell) => GameFacts.ScreenOf(cell.character.Transform.Position + new Vector3(0f, 1f, 0f));

    // ------------------------------------------------------------------ findings

    private void ReportStuck()
    {
        var controls = _world != null ? ControlFinder.Showing(_world) : new List<ShowingControl>();
        var names = controls.Select(c => c.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var f = _facts;
        string phase = f.MergePhase ? "board phase" : f.StartShowing ? "start screen" : f.RunLost ? "run lost" : f.Decided ? "fight decided"
            : f.FightUnderWay ? "fight" : f.RunStarted ? "run standing still" : "level up, not started";
        if (f.RunStarted && !f.RunLost && !f.SawMergePhase && f.Lead != null)
            phase += string.Create(CultureInfo.InvariantCulture, $": {f.Crowd?.character.Count} runners at z {f.Lead.Transform.Position.Z:F1}, moving {f.Lead.canMove}");
        string showing = names.Count == 0 ? "no control showing" : "showing: " + string.Join(", ", names);
        _findings.Report(FindingKind.Stuck, phase.Split(':')[0] + "|" + string.Join(",", names),
            string.Create(CultureInfo.InvariantCulture, $"for {MonkeyChecks.StuckSeconds:0} s nothing was under way and no press changed the game ({phase}, level {f.Record?.currentLevel}, {showing})"),
            _actions, _frames);
    }

    private void ReportException(Exception e, string where)
    {
        var frame = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
        string first = e.Message.Split('\n')[0];
        _findings.Report(FindingKind.Exception, e.GetType().Name + ":" + first + ":" + frame,
            $"{e.GetType().Name} in {where}: {first} ({frame})", _actions, _frames);
    }

    private void CheckMemory()
    {
        if (_memoryStart < 0 || _world == null) return;
        long end = GC.GetTotalMemory(true);
        Memory = (_memoryStart, end);
        double startMB = _memoryStart / (1024.0 * 1024.0), endMB = end / (1024.0 * 1024.0);
        if (endMB > startMB * (1 + MemoryShare) + MemoryFloorMB)
            _checks.Broke("memory", string.Create(CultureInfo.InvariantCulture, $"managed memory grew from {startMB:F1} MB to {endMB:F1} MB"), _actions, _frames);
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
