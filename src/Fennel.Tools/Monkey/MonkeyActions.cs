/*
 * Turns random draws into things done to the running game: touches through the session's hands,
 * keys through its frames or the world's keyboard, and changes of pause, size and frame rate. An
 * action picks its target from the session's facts or the controls showing, notes what it is about
 * to do, acts and lets frames or time pass; where there is nothing to act on, it mostly just
 * waits. StartRun with a held finger goes on into Steer, and PlayBoard chooses among the board
 * moves. Every draw comes from the session's dice, so adding, removing or reordering draws changes
 * what a seed plays.
 */
using Fennel.Game.Combat;
using Fennel.Game.Course;
using Fennel.Game.Merge;
using Fennel.Game.Run;

namespace Fennel.Tools.Monkey;

/// <summary>
/// What the monkey does, one action at a time: presses and taps anywhere, pauses, resizes and frame
/// rates, a stretch of the run steered along the level's path (or not), and moves on the board
/// (purchases, merges, drags to random cells, onto the enemy board and off it).
/// </summary>
internal sealed class MonkeyActions
{
    private readonly MonkeySession _session;
    private readonly MonkeyHands _hands;
    /// <summary>
    /// Level files by template number. A null value records a failed load, so the same file is not
    /// tried again.
    /// </summary>
    private readonly Dictionary<int, LevelFile?> _files = new();

    /// <summary>
    /// The hands are taken once here, so the session must have them before it builds its actions.
    /// </summary>
    public MonkeyActions(MonkeySession session)
    {
        _session = session;
        _hands = session.Hands;
    }

    // ------------------------------------------------------------------ anywhere

    public void PauseAndResume()
    {
        _session.Note("pause");
        var world = _session.World!;
        try
        {
            // The pause is sent straight to the world, so an exception from it is caught here,
            // reported, and then ends the session through SessionEnded.
            world.RunAsCurrent(() => world.SendApplicationPause(true));
        }
        catch (Exception e)
        {
            _session.ReportException(e, "a pause");
            throw new SessionEnded("crash");
        }
        // Marked after the pause has gone through and before any time passes, with the facts as
        // they were last read.
        _session.Checks.MarkSavePoint(_session.Facts, "pause", _session.Actions);
        _session.Wait(_session.Dice.NextDouble() * 1.5);
        try
        {
            world.RunAsCurrent(() => world.SendApplicationPause(false));
        }
        catch (Exception e)
        {
            _session.ReportException(e, "a resume");
            throw new SessionEnded("crash");
        }
        _session.Frame();
    }

    /// <summary>
    /// Only the session's size is set here; the wait of 0.1 to 0.5 s gives the game time at the new
    /// size before the next action. Points chosen later are scaled to it.
    /// </summary>
    public void Resize()
    {
        var (w, h) = MonkeyPlayer.ScreenSizes[_session.Dice.Next(MonkeyPlayer.ScreenSizes.Length)];
        _session.Note($"resize {w}x{h}");
        _session.Width = w;
        _session.Height = h;
        _session.Wait(0.1 + _session.Dice.NextDouble() * 0.4);
    }

    /// <summary>
    /// The rate also feeds Steer, which turns seconds into frames and chances per second into
    /// chances per frame with it.
    /// </summary>
    public void ChangeFrameRate()
    {
        _session.Fps = MonkeyPlayer.FrameRates[_session.Dice.Next(MonkeyPlayer.FrameRates.Length)];
        _session.Note($"{_session.Fps} fps");
        _session.Frame();
    }

    public void Escape()
    {
        _session.Note("escape");
        _session.Frame(Key.Escape);
        _session.Wait(0.1 + _session.Dice.NextDouble() * 0.8);
    }

    /// <summary>Keys besides Escape, in the share a keyboard player uses them.</summary>
    public static readonly Key[] OtherKeys = { Key.Enter, Key.Enter, Key.Space, Key.Tab, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.M, Key.F11 };

    public void PressKey()
    {
        var key = OtherKeys[_session.Dice.Next(OtherKeys.Length)];
        // Shift goes with Tab only, three times in ten. The dice are not rolled for other keys,
        // because the key is tested first.
        bool shift = key == Key.Tab && _session.Dice.NextDouble() < 0.3;
        _session.Note(shift ? "shift+tab" : key.ToString().ToLowerInvariant());
        _hands.TapKey(key, shift);
        _session.Wait(0.1 + _session.Dice.NextDouble() * 0.5);
    }

    public void MultiTap()
    {
        var controls = ControlFinder.Showing(_session.World!);
        if (controls.Count == 0)
        {
            _session.Wait(0.2);
            return;
        }
        var c = Pick(controls);
        // The upper bound is exclusive, so this gives 2 or 3.
        int taps = _session.Dice.Next(2, 4);
        _session.Note($"{(taps == 2 ? "double" : "triple")} tap {c.Name}");
        // The control was found before the first tap, so the later taps still go to it even if
        // that tap changed the screen.
        for (int i = 0; i < taps; i++) _hands.Tap(c);
        _session.Wait(0.2 + _session.Dice.NextDouble() * 0.5);
    }

    public void TapAnywhere()
    {
        var p = new Vector2((float)_session.Dice.NextDouble() * _session.Width, (float)_session.Dice.NextDouble() * _session.Height);
        _session.Note("tap anywhere");
        _hands.Tap(p);
    }

    /// <summary>Controls that end the session or wipe the progress: pressed now and then, as players do, not at every chance.</summary>
    public static readonly string[] RareControls = { "QuitButton", "ConfirmResetButton" };

    /// <summary>A random showing control; one that ends the game or wipes the progress is taken only one time in twenty.</summary>
    public ShowingControl Pick(List<ShowingControl> controls)
    {
        // The list must not be empty; the callers return early when nothing is showing.
        var c = controls[_session.Dice.Next(controls.Count)];
        // A rare control is kept when the roll is 0.05 or less, or when it is the only one
        // showing. With five controls, one of them QuitButton, it is drawn 1 time in 5 and kept 1
        // in 20, so pressed about 1 time in 100. A rejected draw becomes the first control in the
        // list that is not rare, or stays as it is if all are rare.
        if (Array.IndexOf(RareControls, c.Name) >= 0 && _session.Dice.NextDouble() > 0.05 && controls.Count > 1)
            c = controls.Where(k => Array.IndexOf(RareControls, k.Name) < 0).DefaultIfEmpty(c).ElementAt(0);
        return c;
    }

    public void TapControl(string why)
    {
        var controls = ControlFinder.Showing(_session.World!);
        if (controls.Count == 0)
        {
            _session.Wait(0.3 + _session.Dice.NextDouble());
            return;
        }
        var c = Pick(controls);
        _session.Note(why + " " + c.Name);
        _hands.Tap(c);
    }

    /// <summary>
    /// One roll decides: 55% a single tap, 10% a double or triple tap, and 35% a wait of 0.3 to 1.5
    /// s.
    /// </summary>
    public void OtherScreen()
    {
        double r = _session.Dice.NextDouble();
        if (r < 0.55) TapControl("tap");
        else if (r < 0.65) MultiTap();
        else _session.Wait(0.3 + _session.Dice.NextDouble() * 1.2);
    }

    public void AnswerAd()
    {
        var f = _session.Facts;
        var close = f.AdOverlay?.CloseButton;
        var closePoint = close?.GetComponent<UIRect>()?.ScreenRect.Center;
        double r = _session.Dice.NextDouble();
        // Once the ad may be closed without loss it is closed four times in five, before that
        // about one time in twelve. Without a close button, or on any other roll, the ad runs on
        // for 0.3 to 1.8 s.
        if (closePoint is { } p && (f.AdDone ? r < 0.8 : r < 0.08))
        {
            _session.Note(f.AdDone ? "close the ad" : "close the ad early");
            _hands.Tap(p);
            return;
        }
        _session.Wait(0.3 + _session.Dice.NextDouble() * 1.5);
    }

    // ------------------------------------------------------------------ the run

    public void StartRun()
    {
        var p = new Vector2(_session.Width * (0.15f + 0.7f * (float)_session.Dice.NextDouble()), _session.Height * (0.35f + 0.5f * (float)_session.Dice.NextDouble()));
        // Three starts in four keep the finger down and steer with that same touch; the others
        // lift it after one frame, so that press and release fall in different frames.
        bool hold = _session.Dice.NextDouble() < 0.75;
        _session.Note(hold ? "touch to start" : "tap to start");
        _hands.Down(p);
        _session.Frame();
        if (!hold)
        {
            _hands.Lift();
            _session.Frame();
            return;
        }
        Steer();
    }

    /// <summary>A stretch of the run: steers along the level's path (or wanders), lifting the finger now and then, in the air most of all.</summary>
    public void Steer()
    {
        var f = _session.Facts;
        var lead = f.Lead;
        var crowd = f.Crowd;
        if (lead == null || crowd == null || f.Game == null)
        {
            _session.Wait(0.2);
            return;
        }
        var file = FileOf(f.Game.curLevel);
        // Without a level file there is no path to follow, so the run has to wander; otherwise it
        // does so 12% of the time.
        bool wander = file == null || _session.Dice.NextDouble() < 0.12;
        float wanderX = ((float)_session.Dice.NextDouble() * 2f - 1f) * 5f;
        // Half a second to two and a half seconds in frames: at 60 fps from 30 to just under 150.
        int frames = (int)(_session.Fps * (0.5 + _session.Dice.NextDouble() * 2.0));
        int liftLeft = 0;
        if (_session.Dice.NextDouble() < 0.15)
        {
            SteerWithKeys(frames, file, wander, wanderX);
            return;
        }
        _session.Note(wander ? "run wherever" : "steer");
        // A finger still down from StartRun or an earlier stretch is kept where it is. The loop
        // may likewise end with the finger down, ready for the next stretch.
        if (!_hands.Held) _hands.Down(new Vector2(_session.Width * (0.2f + 0.6f * (float)_session.Dice.NextDouble()), _session.Height * 0.6f));
        for (int i = 0; i < frames && _session.Facts.RunUnderWay; i++)
        {
            double perFrame = 1.0 / _session.Fps;
            // The chances are per second and scaled to one frame, so the frame rate does not
            // change how often the finger lifts. At 60 fps, 0.25 a second is about 0.004 a frame,
            // and 1.5 in the air is 0.025.
            if (_hands.Held && _session.Dice.NextDouble() < (_session.Facts.InAir ? 1.5 : 0.25) * perFrame)
            {
                _session.Note(_session.Facts.InAir ? "lift in the air" : "lift mid-run");
                _hands.Lift();
                // A count from 1 to half a second's frames, so 1 to 30 at 60 fps; the branch for a
                // lifted finger counts it down.
                liftLeft = 1 + _session.Dice.Next(Math.Max(1, _session.Fps / 2));
            }
            if (_session.Dice.NextDouble() < 0.05 * perFrame)
            {
                _session.Note("escape mid-run");
                _session.Frame(Key.Escape);
                continue;
            }
            if (!_hands.Held)
            {
                if (--liftLeft <= 0)
                    _hands.Down(new Vector2(_session.Width * (0.1f + 0.8f * (float)_session.Dice.NextDouble()), _session.Height * (0.3f + 0.6f * (float)_session.Dice.NextDouble())));
                _session.Frame();
                continue;
            }
            // The first member can be lost during the stretch, so it is checked on every pass
            // before the path is asked for a goal; without it the frame runs unsteered.
            if (crowd.character.Count == 0 || !crowd.character[0].IsAlive())
            {
                _session.Frame();
                continue;
            }
            float goal = wander ? wanderX : BotSteering.GoalX(file!, crowd, lead);
            // The distance still to go, divided by the sensitivity, is a share of the screen
            // width, here turned into pixels. With 2 units to go, a sensitivity of 10 and a width
            // of 540 that is 108 px, which the next line limits to 8% of the width, 43.2 px a
            // frame. The lower bound of 1 avoids a division by zero.
            float dx = (goal - lead.TargetPlayerPosX) / Math.Max(1f, lead.PointerSensitivity) * _session.Width;
            float x = _hands.Position.X + Math.Clamp(dx, -_session.Width * 0.08f, _session.Width * 0.08f);
            if (x < 1f || x > _session.Width - 1f)
            {
                // The finger reached the edge of the screen: lift and put it down in the middle.
                _hands.Lift();
                // The frame between lift and touch lets the game see two separate touches instead
                // of one jump across the screen.
                _session.Frame();
                _hands.Down(new Vector2(_session.Width / 2f, _hands.Position.Y));
                _session.Frame();
                continue;
            }
            _hands.Slide(new Vector2(x, _hands.Position.Y));
            _session.Frame();
        }
    }

    /// <summary>A stretch steered with the arrow keys, the finger off the screen.</summary>
    private void SteerWithKeys(int frames, LevelFile? file, bool wander, float wanderX)
    {
        _session.Note("steer with the keys");
        var keys = _session.World!.Keyboard;
        // The finger goes up first so that touch and keys do not steer at the same time.
        _hands.Lift();
        for (int i = 0; i < frames && _session.Facts.RunUnderWay; i++)
        {
            var f = _session.Facts;
            // The tests run from left to right and guard the read of the first member. The path is
            // read ahead of that member by the distance the lead covers in SmoothingTime, to allow
            // for the lag in its sideways movement.
            float goal = wander || file == null || f.Crowd == null || f.Crowd.character.Count == 0 || !f.Crowd.character[0].IsAlive()
                ? wanderX
                : file.BotXAt(f.Crowd.character[0].Transform.Position.Z + HorizontalMovement.SmoothingTime * (f.Lead?.forwardMoveSpeed ?? 0f));
            float off = goal - (f.Lead?.Transform.Position.X ?? 0f);
            // Within 0.3 units of the goal neither key is down, which keeps the crowd from
            // twitching around it. At 0.5 to the right only Right is held; the two are never down
            // together.
            keys.Feed(Key.Right, off > 0.3f);
            keys.Feed(Key.Left, off < -0.3f);
            _session.Frame();
        }
        // Without the releases a key held on the last pass would stay down into the next action;
        // the frame after them lets the game notice.
        keys.Release(Key.Right);
        keys.Release(Key.Left);
        _session.Frame();
    }

    private LevelFile? FileOf(int template)
    {
        // This also returns a stored null, the mark of a load that failed before.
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

    public void PlayBoard()
    {
        // One roll against rising limits, so each share is the gap to the limit before: 30% buy,
        // 22% merge, 14% random drag, 5% collection, 11% fight, 10% tap a control and 8% wait.
        double r = _session.Dice.NextDouble();
        var panel = _session.Facts.MergePanel;
        if (r < 0.30) Buy(panel);
        else if (r < 0.52) MergeDrag();
        else if (r < 0.66) RandomDrag();
        else if (r < 0.71) Press(panel?.collectionButton?.SceneObject, "open the collection");
        else if (r < 0.82) Press(panel?.fightButton?.SceneObject, "fight");
        else if (r < 0.92) TapControl("tap");
        else _session.Wait(0.3 + _session.Dice.NextDouble());
    }

    /// <summary>Presses where an element is (or would be, if it is hidden), once or, one time in five, two or three times.</summary>
    private void Press(SceneObject? element, string what)
    {
        // Only the element's rectangle is used, not whether it shows or is covered, so the tap can
        // land on something else.
        var rect = element?.GetComponent<UIRect>();
        if (rect == null)
        {
            _session.Wait(0.2);
            return;
        }
        var p = rect.ScreenRect.Center;
        int taps = _session.Dice.NextDouble() < 0.2 ? _session.Dice.Next(2, 4) : 1;
        _session.Note(taps == 1 ? what : $"{what} x{taps}");
        for (int i = 0; i < taps; i++) _hands.Tap(p);
        _session.Wait(0.15 + _session.Dice.NextDouble() * 0.3);
    }

    private void Buy(SpawnCharacterPanel? panel)
    {
        var buyer = _session.Dice.Next(2) == 0 ? panel?.buyAlly : panel?.buyAlly1;
        // The count only chooses the wording of the note; the button is pressed on a full board
        // too. A missing board counts as having no free cell.
        int free = _session.Facts.Board?.FreeCellCount() ?? 0;
        Press(buyer?.button?.SceneObject, free == 0 ? "buy on a full board" : "buy");
    }

    private void MergeDrag()
    {
        var board = _session.Facts.Board;
        if (board == null)
        {
            _session.Wait(0.2);
            return;
        }
        var cells = board.cells;
        // Ordered pairs: the first cell's fighter is dragged onto the second. If the fighters in
        // cells 0 and 3 accept each other, both (0, 3) and (3, 0) are listed.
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
        var (from, to) = pairs[_session.Dice.Next(pairs.Count)];
        var start = FighterPoint(cells[from]);
        // Aims HoldLift above the cell rather than at the cell itself, as RandomDrag does for its
        // own board; the two project to different screen points.
        var end = GameFacts.ScreenOf(cells[to].Transform.Position + new Vector3(0f, CharacterMerge.HoldLift, 0f));
        if (start == null || end == null)
        {
            _session.Wait(0.2);
            return;
        }
        _session.Note($"merge {from} onto {to}");
        _hands.Drag(start.Value, end.Value);
    }

    private void RandomDrag()
    {
        var board = _session.Facts.Board;
        if (board == null)
        {
            _session.Wait(0.2);
            return;
        }
        var occupied = board.cells.Where(c => c.character.SceneObject.ActiveSelf).ToList();
        if (occupied.Count == 0)
        {
            _session.Wait(0.2);
            return;
        }
        var from = occupied[_session.Dice.Next(occupied.Count)];
        var start = FighterPoint(from);
        if (start == null)
        {
            _session.Wait(0.2);
            return;
        }
        Vector2? end;
        string where;
        // 45% go to a cell of the own board, 25% to the enemy board and 30% anywhere on the
        // screen. With no enemy board, or one without cells, its share goes to the last case,
        // making that 55%.
        double r = _session.Dice.NextDouble();
        var enemy = _session.Facts.EnemyBoard;
        if (r < 0.45)
        {
            // Any cell will do, occupied or the starting one included, so the drag may also end
            // where it began.
            var cell = board.cells[_session.Dice.Next(board.cells.Length)];
            end = GameFacts.ScreenOf(cell.Transform.Position + new Vector3(0f, CharacterMerge.HoldLift, 0f));
            where = "cell " + cell.id;
        }
        else if (r < 0.7 && enemy != null && enemy.cells.Length > 0)
        {
            var cell = enemy.cells[_session.Dice.Next(enemy.cells.Length)];
            end = GameFacts.ScreenOf(cell.Transform.Position);
            where = "the enemy board";
        }
        else
        {
            end = new Vector2((float)_session.Dice.NextDouble() * _session.Width, (float)_session.Dice.NextDouble() * _session.Height);
            where = "off the board";
        }
        if (end == null)
        {
            _session.Wait(0.2);
            return;
        }
        _session.Note($"drag {from.id} to {where}");
        _hands.Drag(start.Value, end.Value);
    }

    /// <summary>
    /// The screen point one unit above the fighter's position, or null when there is no main camera
    /// or the point lies behind it; both drags then wait instead.
    /// </summary>
    private static Vector2? FighterPoint(Cell cell) => GameFacts.ScreenOf(cell.character.Transform.Position + new Vector3(0f, 1f, 0f));
}
