/*
 * Drives a DesktopLoop with a fake window, a real World and a pass that records what it was asked
 * to draw. Tests play a script through the window's hooks, which run inside the loop and change
 * focus, size state or close requests for the steps that follow; the window's call list and
 * counters, the recorded frames and the recorded pauses then show what the loop did. Run covers a
 * whole session including the final pause, while tests that call RunFrame step the loop by hand.
 * xUnit builds a new instance for each case, so the fields are not shared between cases.
 */
using System.Numerics;
using Fennel.Desktop.Host;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class DesktopLoopTests
{
    private readonly World _world = new();
    private readonly FakeWindow _window = new();
    private readonly RecordingPass _pass = new();
    private readonly PauseRecorder _pauses;
    private readonly DesktopLoop _loop;

    public DesktopLoopTests()
    {
        _pauses = new SceneObject("recorder").AddComponent<PauseRecorder>();
        // Keeps the recorder through scene loads, which makes it one of the survivors that the
        // teardown at quit has to destroy as well.
        SceneObject.DontDestroyOnLoad(_pauses.SceneObject);
        _loop = new DesktopLoop(_window, _world, new[] { _pass });
    }

    public enum Ending { FrameLimit, WindowClosed, GameQuit }

    /// <summary>
    /// Hooks count frames from 0 and the frame in which the end is asked for is still finished: a
    /// close in frame 2 gives three frames (0, 1, 2), a quit in frame 3 gives four.
    /// </summary>
    [Theory]
    [InlineData(Ending.FrameLimit, 5)]
    [InlineData(Ending.WindowClosed, 3)]
    [InlineData(Ending.GameQuit, 4)]
    public void EveryWayOutEndsWithOnePauseAndStopsTicking(Ending ending, int expectedFrames)
    {
        _window.OnBeginFrame = frame =>
        {
            if (ending == Ending.WindowClosed && frame == 2) _window.CloseRequested = true;
            if (ending == Ending.GameQuit && frame == 3) _world.Application.Quit();
        };

        // For the other two endings 100 is only a ceiling: if the request were ignored, the run
        // would still end and the frame counts would fail.
        int exit = _loop.Run(new LaunchOptions { Frames = ending == Ending.FrameLimit ? 5 : 100 });

        Assert.Equal(0, exit);
        Assert.Equal(expectedFrames, _world.Clock.FrameCount);
        Assert.Equal(expectedFrames, _pass.Frames.Count);
        // A single true: the way out pauses once and nothing resumes after it.
        Assert.Equal(new[] { true }, _pauses.Pauses);
        Assert.True(_world.Application.IsPaused);
        // Then the world is taken down, survivors of scene loads too, so destroy hooks run at quit.
        Assert.Equal(1, _pauses.PausesBeforeDestroy);
        // The recorder was a root too, so an empty list shows that objects kept across loads are
        // gone as well.
        Assert.Empty(_world.Roots);
    }

    private sealed class RateReader : Component
    {
        // What the game does as it starts: hold the frame rate to the display's.
        protected override void Awake() => SceneObject.World!.Application.TargetFrameRate = SceneObject.World.Device.RefreshRate;
    }

    [Fact]
    public void AGameBuiltAfterTheDeviceFactsFollowsTheDisplaysRefreshAndSeesTheMachinesMemory()
    {
        _window.MonitorRefreshRate = 144;
        // Has to come before the component is added, because RateReader copies the refresh rate in
        // Awake and does not look again.
        DesktopLoop.ReadDeviceFacts(_window, _world);
        new SceneObject("game").AddComponent<RateReader>();
        _loop.Run(new LaunchOptions { Frames = 2 });
        Assert.Equal(144, _window.TargetFrameRate);
        Assert.Equal(DesktopLoop.MachineMemoryMB(), _world.Device.SystemMemoryMB);
    }

    /// <summary>
    /// Seven steps are five frames and two waits. Focus comes back in step 4 while the window is
    /// still minimised, which must not resume the game; only step 5, focused and restored, does.
    /// </summary>
    [Fact]
    public void FocusAndMinimisingPauseAndResumeOncePerChange()
    {
        // Window state seen by each step (a frame drawn or rested, or a wait while minimised): lose focus, stay
        // away, minimise while away, get focus back while still minimised, restore.
        var script = new (bool Focused, bool Minimized)[] { (true, false), (false, false), (false, false), (false, true), (true, true), (true, false), (true, false) };
        int step = 0;
        (_window.IsFocused, _window.IsMinimized) = script[0];
        void Next(int _)
        {
            // Runs inside a step and sets what the next one will see. Past the script's end the
            // last state stays.
            if (++step < script.Length) (_window.IsFocused, _window.IsMinimized) = script[step];
        }
        // A step ends in one of three ways, drawn, waited or rested, so all three hooks have to
        // advance the script; a missing one would leave it standing still.
        _window.OnBeginFrame = Next;
        _window.OnWait = Next;
        _window.OnRest = Next;

        _loop.Run(new LaunchOptions { Frames = 5 });

        // Paused on the second frame, resumed on the sixth step, and the final pause on the way out.
        Assert.Equal(new[] { true, false, true }, _pauses.Pauses);
        Assert.Equal(2, _window.Waits);
    }

    /// <summary>
    /// Changes logs every call of Suspend, even one that repeats the current value, so an empty
    /// list proves that the saver was never touched.
    /// </summary>
    private sealed class FakeScreenSaver : IScreenSaver
    {
        public string? Unavailable { get; init; }
        public bool Suspended { get; private set; }
        public int Pokes { get; private set; }
        public List<bool> Changes { get; } = new();
        public void Suspend(bool suspended) { Suspended = suspended; Changes.Add(suspended); }
        public void Poke() => Pokes++;
        public void Dispose() { }
    }

    [Fact]
    public void TheScreenIsHeldAwakeOnlyWhilePlayedNotPausedMinimisedOrInThePauseMenu()
    {
        var saver = new FakeScreenSaver();
        using var awake = new ScreenAwake(saver);
        bool menu = false;
        _loop.Awake = awake;
        _loop.MenuOpen = () => menu;
        // The game's own wish. Without it the loop does not hold the screen at all, as the next
        // test shows.
        _world.Device.ScreenNeverSleeps = true;
        // Per step (a frame, or a wait while minimised): played, focus lost, played, menu open, menu shut, minimised, restored.
        var script = new (bool Focused, bool Minimized, bool Menu)[]
        {
            (true, false, false), (false, false, false), (true, false, false), (true, false, true), (true, false, false),
            (true, true, false), (true, false, false), (true, false, false),
        };
        var seen = new List<bool>();
        int step = 0;
        (_window.IsFocused, _window.IsMinimized, menu) = script[0];
        void Next(int _)
        {
            // Noted before the script moves on, so entry i is the hold that the loop had set for
            // step i. Eight entries come from seven frames and the one minimised wait.
            seen.Add(saver.Suspended);
            if (++step < script.Length) (_window.IsFocused, _window.IsMinimized, menu) = script[step];
        }
        _window.OnBeginFrame = Next;
        _window.OnWait = Next;

        _loop.Run(new LaunchOptions { Frames = 7 });

        Assert.Equal(new[] { true, false, true, false, true, false, true, true }, seen);
        Assert.False(saver.Suspended); // let go on the way out
    }

    [Fact]
    public void AHeldScreenIsPokedEveryFewSecondsAndAGameThatLetsTheScreenSleepIsNotHeld()
    {
        var saver = new FakeScreenSaver();
        using var awake = new ScreenAwake(saver);
        _loop.Awake = awake;
        _world.Device.ScreenNeverSleeps = true;
        _window.FrameTime = 1f;
        // Each frame lasts a second, so the frame count is a time: two poke intervals and one
        // second more, in which exactly two pokes fall.
        _loop.Run(new LaunchOptions { Frames = (int)ScreenAwake.PokeSeconds * 2 + 1 });
        Assert.Equal(2, saver.Pokes);

        var other = new FakeScreenSaver();
        using var idle = new ScreenAwake(other);
        var loop = new DesktopLoop(_window, new World(), new[] { _pass }) { Awake = idle };
        loop.Run(new LaunchOptions { Frames = 3 });
        // Not even a releasing call is made when the screen was never held.
        Assert.Empty(other.Changes);

        var none = new FakeScreenSaver { Unavailable = "no display" };
        using var said = new ScreenAwake(none);
        var world = new World();
        world.Device.ScreenNeverSleeps = true;
        new DesktopLoop(_window, world, new[] { _pass }) { Awake = said }.Run(new LaunchOptions { Frames = 3 });
        // The wish stands in all three frames, yet the log may say only once that the saver is
        // unavailable.
        Assert.Equal(1, world.Log.Entries.Count(e => e.Message.StartsWith(ScreenAwake.UnavailableMessage, StringComparison.Ordinal)));
    }

    [Fact]
    public void MinimisingPausesBeforeTheFirstWaitAndNeitherTicksNorDrawsUntilRestored()
    {
        // Starts at -1 so that a run without any wait cannot pass for one with no pause before the
        // wait.
        int pausesAtFirstWait = -1;
        _window.OnBeginFrame = frame =>
        {
            if (frame == 1) _window.IsMinimized = true;
        };
        _window.OnWait = wait =>
        {
            if (wait == 0) pausesAtFirstWait = _pauses.Pauses.Count;
            // Waits count from 0, so restoring in wait 4 makes five waits.
            if (wait == 4) _window.IsMinimized = false;
        };

        _loop.Run(new LaunchOptions { Frames = 4 });

        Assert.Equal(1, pausesAtFirstWait); // the save-on-pause has run before the loop sleeps
        Assert.Equal(5, _window.Waits);
        Assert.Equal(4, _world.Clock.FrameCount); // waits are not frames
        Assert.Equal(4, _pass.Frames.Count);
        Assert.Equal(new[] { true, false, true }, _pauses.Pauses);
        // Frames 0 and 1 drawn, then only waits, then frames 2 and 3.
        var order = string.Join(" ", _window.Calls.Where(c => c is "begin" or "wait"));
        Assert.Equal("begin begin wait wait wait wait wait begin begin", order);
    }

    /// <summary>
    /// Two ways to stop a loop that is asleep and draws no frames, where a check made only in a
    /// drawn frame would never be reached.
    /// </summary>
    public enum Stop { WindowClosed, Signal }

    [Theory]
    [InlineData(Stop.WindowClosed)]
    [InlineData(Stop.Signal)]
    public void ClosingOrASignalWhileMinimisedEndsTheWaitWithTheFinalPause(Stop stop)
    {
        var signals = new QuitSignals();
        _loop.Signals = signals;
        // Minimised before the start, so the loop goes straight to waiting and the frame count
        // stays 0.
        _window.IsMinimized = true;
        _window.OnWait = wait =>
        {
            // Waits 0 and 1 change nothing and wait 2 asks for the end, hence three waits.
            if (wait < 2) return;
            if (stop == Stop.WindowClosed) _window.CloseRequested = true;
            else signals.Request("SIGTERM");
        };

        int exit = _loop.Run(new LaunchOptions());

        Assert.Equal(0, exit);
        Assert.Equal(3, _window.Waits);
        Assert.Equal(0, _world.Clock.FrameCount);
        Assert.Equal(new[] { true, true }, _pauses.Pauses); // paused when hidden, and again on the way out
    }

    [Fact]
    public void ASignalEndsTheLoopLikeClosingTheWindowAndSaysWhichCame()
    {
        var log = new List<string>();
        _world.Log.Sink = entry => log.Add(entry.Message);
        var signals = new QuitSignals();
        _loop.Signals = signals;
        _window.OnBeginFrame = frame =>
        {
            // True means that the request was taken. Frame 2 is still finished, which gives three
            // frames.
            if (frame == 2) Assert.True(signals.Request("SIGHUP"));
        };

        int exit = _loop.Run(new LaunchOptions());

        Assert.Equal(0, exit);
        Assert.Equal(3, _world.Clock.FrameCount);
        Assert.Equal(new[] { true }, _pauses.Pauses);
        // Only the last two lines are compared, so whatever was logged at the start does not
        // matter. Their order does: the signal is named before the pause.
        Assert.Equal(new[] { "SIGHUP received: closing the game", DesktopLoop.PausedMessage }, log.TakeLast(2));
        // A second request is not taken: the signal's default (ending the process) applies to it.
        Assert.False(signals.Request("SIGTERM"));
        // The refused second request must not overwrite the name of the first.
        Assert.Equal("SIGHUP", signals.Received);
    }

    [Fact]
    public void FeedsPointerAndScreenBeforeTheTick()
    {
        var seen = new SceneObject("probe").AddComponent<InputProbe>();
        _window.RenderSize = (1080, 1920);
        _window.DpiScale = 2f;
        _window.PointerHeld = true;
        _window.PointerPosition = new Vector2(300, 1200);

        _loop.RunFrame();

        // Held and down are both true because this is the first frame that sees the press. The
        // probe reads them in its Update, so the values must have been set before the tick.
        Assert.Equal((1080, 1920, true, true, new Vector2(300, 1200)), seen.First);
        // A scale of 2 times the usual 96 dots per inch.
        Assert.Equal(192f, _world.Screen.Dpi);
        Assert.Equal(new Fennel.Desktop.Rendering.RenderContext(1080, 1920, false), _pass.Frames[^1]);
    }

    [Fact]
    public void AnEmptySurfaceKeepsTheLastScreenSize()
    {
        _loop.RunFrame();
        _window.RenderSize = (0, 0);
        _loop.RunFrame();
        // The second frame reports 0 by 0; the size kept is the one the first frame read.
        Assert.Equal((540, 960), (_world.Screen.Width, _world.Screen.Height));
    }

    [Fact]
    public void F3TogglesTheFrameRateLabel()
    {
        _window.FrameRateTogglePressed = true;
        _loop.RunFrame();
        _window.FrameRateTogglePressed = false;
        _loop.RunFrame();
        _window.FrameRateTogglePressed = true;
        _loop.RunFrame();

        // The flag stands for a press in that frame, not for the label's state: the first press
        // shows the label, the frame without a press keeps it, the second press hides it.
        Assert.Equal(new[] { true, true, false }, _pass.Frames.Select(f => f.ShowFrameRate));
    }

    [Fact]
    public void KeysReachTheWorldInTheirFrame_AndTheWindowFollowsTheGamesFullScreenAndFrameLimit()
    {
        _window.KeysHeld.Add(Key.Escape);
        _loop.RunFrame();
        Assert.True(_world.Keyboard.WentDown(Key.Escape));
        // The key is still in KeysHeld, so this second frame has it held but no longer newly down.
        _loop.RunFrame();
        Assert.False(_world.Keyboard.WentDown(Key.Escape));
        Assert.True(_world.Keyboard.IsHeld(Key.Escape));

        _world.Application.FullScreen = true;
        _loop.RunFrame();
        _loop.RunFrame(); // asked once, toggled once
        _world.Application.FullScreen = false;
        _loop.RunFrame();
        // The window offers a toggle, not a setting, so the loop must act only on a change: one
        // toggle going in, none in the repeated frame, one coming out.
        Assert.Equal(2, _window.FullscreenToggles);

        _world.Application.FrameRateUnlimited = true;
        _loop.RunFrame();
        // Zero stands for no limit. Once the game takes that wish back, its target of 60 has to
        // reach the window again.
        Assert.Equal(0, _window.TargetFrameRate);
        _world.Application.FrameRateUnlimited = false;
        _world.Application.TargetFrameRate = 60;
        _loop.RunFrame();
        Assert.Equal(60, _window.TargetFrameRate);
    }

    [Fact]
    public void ATimedRunTicksFixedStepsAsFastAsItCan()
    {
        _loop.FixedDelta = 1 / 60f;
        _loop.Unthrottled = true;
        _window.FrameTime = 0.5f;
        _loop.Run(new LaunchOptions { Frames = 30 });

        // Thirty steps of 1/60 make 0.5 seconds. Had the window's frame time of 0.5 been used,
        // thirty frames would have added up to far more.
        Assert.Equal(0.5, _world.Clock.Time, 3);
        // The limit is lifted once and not set again in later frames.
        Assert.Equal(new[] { "fps 0" }, _window.Calls.Where(c => c.StartsWith("fps", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, 0, 60)]   // monitor unknown: the fallback
    [InlineData(144, 0, 144)] // the monitor's rate
    [InlineData(144, 30, 30)] // the game asked for a rate of its own
    public void HoldsTheFrameRate(int monitor, int gameTarget, int expected)
    {
        _window.MonitorRefreshRate = monitor;
        if (gameTarget > 0) _world.Application.TargetFrameRate = gameTarget;
        _loop.Run(new LaunchOptions { Frames = 2 });
        Assert.Equal(expected, _window.TargetFrameRate);
        // Two frames ran but the window was told once, so an unchanged rate is not sent again.
        Assert.Single(_window.Calls, c => c.StartsWith("fps", StringComparison.Ordinal));
    }

    /// <summary>
    /// The body is empty because the hand depends on a click handler being there, not on what it
    /// does.
    /// </summary>
    private sealed class Pressable : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) { }
    }

    [Fact]
    public void ThePointerIsAHandOverWhatAClickWouldPressAndTheArrowElsewhere()
    {
        var canvas = UIBuild.Canvas("canvas");
        var button = UIBuild.Image("button", canvas.Transform, Color.White, size: new Vector2(400, 200));
        button.SceneObject.AddComponent<Pressable>();
        // A picture that takes presses but answers none: no hand there.
        UIBuild.Image("picture", canvas.Transform, Color.White, new Vector2(0, 600), new Vector2(400, 200));
        // The middle of the 540 by 960 window, where the button lies. The picture's offset of 600
        // canvas units is met 300 window pixels higher in the steps below.
        var centre = new Vector2(270, 480);
        var steps = new (Vector2 At, bool Inside, bool Hand)[]
        {
            (new Vector2(10, 10), true, false),
            (centre, true, true),
            (centre + new Vector2(5, 0), true, true),
            (new Vector2(270, 480 - 300), true, false),
            (centre, true, true),
            (centre, false, false),
        };
        _loop.Begin();
        // The expected number is counted from the steps: arrow, hand, hand, arrow, hand, arrow
        // makes four changes. The last step keeps the button's position but leaves the window,
        // which alone must bring the arrow back.
        int changes = 0;
        bool shown = false;
        foreach (var (at, inside, hand) in steps)
        {
            (_window.PointerPosition, _window.PointerInside) = (at, inside);
            _loop.RunFrame();
            Assert.Equal(hand, _window.HandPointer);
            if (hand != shown) changes++;
            shown = hand;
        }
        // Told only when it changes.
        Assert.Equal(changes, _window.PointerShapeChanges);
    }

    /// <summary>
    /// PauseMenu and Unfocused are the cases that may rest. TimedRun has the menu open too but runs
    /// unthrottled, which must win over resting, so that a timed run draws every frame.
    /// </summary>
    public enum Stillness { PauseMenu, Unfocused, NotStill, TimedRun }

    /// <summary>
    /// A still screen (the game says so, or the unfocused window) is ticked every frame but drawn
    /// only now and then while nothing comes in, and at the full rate for a moment after an input.
    /// </summary>
    [Theory]
    [InlineData(Stillness.PauseMenu)]
    [InlineData(Stillness.Unfocused)]
    [InlineData(Stillness.NotStill)]
    [InlineData(Stillness.TimedRun)]
    public void AStillScreenIsDrawnOnlyAfterInputOrNowAndThen(Stillness stillness)
    {
        const float Step = 1 / 30f;
        _window.FrameTime = Step;
        bool menu = stillness is Stillness.PauseMenu or Stillness.TimedRun;
        _loop.MenuOpen = () => menu;
        _window.IsFocused = stillness != Stillness.Unfocused;
        if (stillness == Stillness.TimedRun) _loop.Unthrottled = true;
        _loop.Begin();
        // Three quiet seconds, a key press, then two more quiet seconds.
        int quiet = (int)(3 / Step), afterKey = (int)(DesktopLoop.LiveAfterInput / Step);
        for (int i = 0; i < quiet; i++) _loop.RunFrame();
        long drawnQuiet = _loop.FramesDrawn;
        _window.KeysHeld.Add(Key.Down);
        _loop.RunFrame();
        _window.KeysHeld.Clear();
        // Read after the key's own frame, so that frame is left out of the count that follows.
        long before = _loop.FramesDrawn;
        // One less than the live time in frames, because the frame with the key has used up the
        // first. That frame and these together make afterKey, the term in the total below.
        for (int i = 0; i < afterKey - 1; i++) _loop.RunFrame();
        long drawnAfterKey = _loop.FramesDrawn - before;
        for (int i = 0; i < (int)(2 / Step); i++) _loop.RunFrame();

        // Every frame is ticked, so no key is missed.
        Assert.Equal(quiet + afterKey + (int)(2 / Step), _world.Clock.FrameCount);
        if (stillness is Stillness.NotStill or Stillness.TimedRun)
        {
            // No frame may be left out here: as many drawn as ticked, and no rests.
            Assert.Equal(_world.Clock.FrameCount, _loop.FramesDrawn);
            Assert.Equal(0, _window.Rests);
            return;
        }
        // Four frames a second when nothing comes in (the first one at once).
        Assert.InRange(drawnQuiet, 3 / DesktopLoop.RestFrameInterval, 3 / DesktopLoop.RestFrameInterval + 1);
        // After the key, every frame for a moment: the press's feedback plays smoothly.
        Assert.Equal(afterKey - 1, drawnAfterKey);
        // Each ticked frame was either drawn or rested, so the two counts must add up to the
        // ticks.
        Assert.Equal(_world.Clock.FrameCount - _loop.FramesDrawn, _window.Rests);
        // A guard on the whole: even with the lively moment after the key, more than three
        // quarters of the frames go undrawn.
        Assert.True(_window.Rests > _world.Clock.FrameCount * 3 / 4, $"rested only {_window.Rests} of {_world.Clock.FrameCount} frames");
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ScreenshotIsTheFinalStateDrawnAgainAndAFailureIsReported(bool succeeds, int expectedExit)
    {
        _window.ScreenshotSucceeds = succeeds;
        // The fake window only notes the path and returns the chosen result. A failed screenshot
        // turns the exit status to 1 although the frames themselves ran well.
        int exit = _loop.Run(new LaunchOptions { Frames = 2, ScreenshotPath = "/tmp/x.png" });

        Assert.Equal(expectedExit, exit);
        Assert.Equal(2, _world.Clock.FrameCount); // drawn again, not ticked again
        // The third begin is the extra drawing, and the picture is taken before its end, while
        // that frame is still open.
        Assert.Equal(new[] { "begin", "end", "begin", "end", "begin", "screenshot /tmp/x.png", "end" },
            _window.Calls.Where(c => !c.StartsWith("fps", StringComparison.Ordinal)));
        Assert.Equal(new[] { true }, _pauses.Pauses);
    }

    /// <summary>Records what the engine reported during the first Update it saw.</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Null until the first Update; the ??= below then keeps that first reading, so later
        /// frames cannot overwrite it.
        /// </summary>
        public (int, int, bool, bool, Vector2)? First { get; private set; }

        protected override void Update()
            => First ??= (Screen.Width, Screen.Height, Input.PointerHeld, Input.PointerDown, Input.PointerPosition);
    }
}
