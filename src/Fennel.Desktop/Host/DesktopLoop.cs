using System.Diagnostics;
using System.Numerics;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>
/// The main loop: each frame it feeds the window's input and size to the world, ticks it, and
/// draws the passes in order. Focus and minimising become application pauses; while minimised it
/// draws nothing and waits. The loop ends when the window closes, the game or the system asks to
/// quit or a frame limit is reached, always with a final pause so the game can save.
/// </summary>
public sealed class DesktopLoop
{
    /// <summary>Frame rate used when the monitor does not report one.</summary>
    public const int FallbackFrameRate = 60;

    /// <summary>Logged when the application pauses (also on the way out) and resumes.</summary>
    public const string PausedMessage = "Application paused", ResumedMessage = "Application resumed";

    private readonly IHostWindow _window;
    private readonly World _world;
    private readonly IReadOnlyList<IRenderPass> _passes;
    private int _monitorRate;
    private int _appliedFrameRate;
    private bool _frameRateApplied;
    private bool _paused;
    private bool _fullScreen;
    // Resting (a still screen): real seconds run, when the last frame was drawn, until when input keeps the full rate.
    private double _clock;
    private double _lastDrawn = double.NegativeInfinity;
    private double _liveUntil;
    private bool _wasResting;
    private Vector2 _lastPointer;
    private bool _lastHeld;
    private bool _hand;

    /// <summary>
    /// While the screen is still (the pause menu and its pages, an unfocused and so paused window),
    /// the game is ticked this often to read input, and nothing is drawn unless something came in.
    /// </summary>
    public static readonly TimeSpan RestPoll = TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>Seconds between two frames drawn on a still screen when nothing comes in (a timer on screen still moves on).</summary>
    public const double RestFrameInterval = 0.25;

    /// <summary>Seconds of full-rate frames after each input on a still screen, so a press's feedback or a page's entrance plays smoothly.</summary>
    public const double LiveAfterInput = 0.5;

    public DesktopLoop(IHostWindow window, World world, IReadOnlyList<IRenderPass> passes)
    {
        _window = window;
        _world = world;
        _passes = passes;
    }

    /// <summary>Frames ticked so far (drawn, or rested on a still screen).</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames drawn and shown so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True when the last frame rested instead of drawing (a still screen with nothing new).</summary>
    public bool Resting { get; private set; }

    /// <summary>True while the frame-rate label is on.</summary>
    public bool ShowFrameRate { get; private set; }

    /// <summary>The frame rate the window is currently held to (0 = as fast as it goes).</summary>
    public int FrameRate => _appliedFrameRate;

    /// <summary>Wall-clock time the last frame spent in the game's tick (the rest is drawing and showing).</summary>
    public double LastTickMilliseconds { get; private set; }

    /// <summary>Runs after every tick, before drawing (the audio output catches up here).</summary>
    public Action? AfterTick { get; set; }

    /// <summary>When set, every tick advances the game by this many seconds whatever the frame took (timed runs).</summary>
    public float? FixedDelta { get; set; }

    /// <summary>Draws as fast as the machine allows instead of holding the display's rate (timed runs).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Later launches' requests to come to the front; looked at every frame, minimised or not.</summary>
    public FrontRequests? Front { get; set; }

    /// <summary>
    /// Whether the mouse rests over something a click would press, as the game's interface says
    /// after the frame; the pointer is then a hand. Without it: whatever the engine's interface
    /// would send a click to.
    /// </summary>
    public Func<bool>? OverPressable { get; set; }

    /// <summary>The system's requests to stop; the loop ends on the first one as if the window had closed.</summary>
    public QuitSignals? Signals { get; set; }

    /// <summary>Holds the screen saver off while the game is played; none in tests and timed runs.</summary>
    public ScreenAwake? Awake { get; set; }

    /// <summary>True while the game is held by its pause menu, on any of its pages (then the screen may sleep, and the loop rests between inputs).</summary>
    public Func<bool>? MenuOpen { get; set; }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached. Returns the exit code.</summary>
    public int Run(LaunchOptions options)
    {
        Begin();
        while (!ShouldEnd(options.Frames)) RunFrame();
        return Finish(options.ScreenshotPath);
    }

    /// <summary>Reads the display's facts into the world before the first frame.</summary>
    public void Begin()
    {
        _monitorRate = ReadDeviceFacts(_window, _world);
        SyncScreen();
    }

    /// <summary>
    /// Puts the machine's facts into the world: the display's refresh rate and the installed memory.
    /// Call it before the game is built, since the game reads them when it starts. Returns the rate.
    /// </summary>
    public static int ReadDeviceFacts(IHostWindow window, World world)
    {
        int rate = window.MonitorRefreshRate > 0 ? window.MonitorRefreshRate : FallbackFrameRate;
        world.Device.RefreshRate = rate;
        if (MachineMemoryMB() is int memory) world.Device.SystemMemoryMB = memory;
        return rate;
    }

    /// <summary>The memory the machine (or the container the game runs in) has, in megabytes; null when the runtime cannot tell.</summary>
    public static int? MachineMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes <= 0) return null;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    /// <summary>True when the window was closed, the game quit or the frame limit is reached.</summary>
    public bool ShouldEnd(int? frameLimit = null)
        => _window.CloseRequested
           || _world.Application.QuitRequested
           || Signals?.Requested == true
           || (frameLimit is int limit && FramesRun >= limit);

    /// <summary>Saves the screenshot if one was asked for and sends the final pause. Returns the exit code.</summary>
    public int Finish(string? screenshotPath)
    {
        int exitCode = 0;
        if (screenshotPath != null && !SaveScreenshot(screenshotPath))
        {
            Console.Error.WriteLine($"Could not write the screenshot to {screenshotPath}.");
            exitCode = 1;
        }
        if (Signals?.Received is string signal) _world.Log.Write(LogLevel.Info, $"{signal} received: closing the game");
        // Closing is a pause that never resumes: the game saves here, waiting (bounded) for the disk.
        // Stop signals that come meanwhile are held; once the save has ended, one more ends the process.
        // Then the world is taken down, so what marks the end of the app in its destroy hooks (the
        // analytics' level end) runs.
        _world.Application.BeginClosing();
        Awake?.Update(false, 0, _world.Log);
        SendPause(true);
        Signals?.SaveEnded();
        _world.Shutdown();
        return exitCode;
    }

    /// <summary>One frame: input in, tick, draw. While the window is minimised: the pause, then a wait instead.</summary>
    public void RunFrame()
    {
        if (Front?.TakeRequest() == true) _window.BringToFront();
        ApplyFrameRate();
        UpdatePause();
        Awake?.Update(Played(), _window.FrameTime, _world.Log);
        if (_window.IsMinimized)
        {
            // Nothing shows, so nothing is ticked or drawn. The pause above has already run (and
            // the game has saved) before the first wait, so a logout while hidden loses nothing.
            _window.WaitWhileMinimized();
            return;
        }
        bool toggled = _window.FrameRateTogglePressed;
        if (toggled) ShowFrameRate = !ShowFrameRate;
        ApplyFullScreen();
        bool resized = SyncScreen();
        var pointer = _window.PointerPosition;
        bool held = _window.PointerHeld;
        _world.Pointer.Feed(held, pointer);
        // What each key does is the game's business: it reads them in its frame.
        _window.ReadInput(_world.Keyboard, _world.Gamepad);
        float real = _window.FrameTime;
        long tickStart = Stopwatch.GetTimestamp();
        _world.Tick(FixedDelta ?? real);
        AfterTick?.Invoke();
        LastTickMilliseconds = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
        FramesRun++;

        ShowPointerShape(pointer);
        bool input = toggled || resized || held != _lastHeld || pointer != _lastPointer
                     || _world.Keyboard.AnyActive || _world.Gamepad.AnyActive;
        _lastHeld = held;
        _lastPointer = pointer;
        if (ShouldRest(real, input))
        {
            Resting = true;
            _window.Rest(RestPoll);
            return;
        }
        Resting = false;
        _lastDrawn = _clock;
        FramesDrawn++;
        _window.BeginFrame();
        DrawPasses();
        _window.EndFrame();
    }

    /// <summary>
    /// The pointer becomes the system's hand over whatever a click would press (a button, an ad's
    /// close), as the game's interface reports it after this frame's layout, and the arrow elsewhere.
    /// </summary>
    private void ShowPointerShape(Vector2 pointer)
    {
        bool hand = _window.PointerInside && (OverPressable?.Invoke() ?? _world.UI.ClickTargetAt(pointer) != null);
        if (hand == _hand) return;
        _hand = hand;
        _window.ShowHandPointer(hand);
    }

    /// <summary>
    /// True when this frame need not be drawn: the screen is still (the pause menu holds the game, or
    /// the window is unfocused and so paused), nothing came in lately and a still frame was drawn not long ago.
    /// Timed runs always draw.
    /// </summary>
    private bool ShouldRest(float realSeconds, bool input)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0) _clock += realSeconds;
        // The pause menu's pages change only when the player acts; an unfocused game is paused.
        bool still = !Unthrottled && FixedDelta == null && (!_window.IsFocused || MenuOpen?.Invoke() == true);
        bool began = still && !_wasResting;
        _wasResting = still;
        if (!still) return false;
        if (input) _liveUntil = _clock + LiveAfterInput;
        if (began || _clock < _liveUntil) return false;
        return _clock - _lastDrawn < RestFrameInterval;
    }

    /// <summary>The window follows what the game asks for; toggled only on a change, so a refused toggle is not retried every frame.</summary>
    private void ApplyFullScreen()
    {
        bool wanted = _world.Application.FullScreen;
        if (wanted == _fullScreen) return;
        _fullScreen = wanted;
        _window.ToggleFullscreen();
    }

    private void ApplyFrameRate()
    {
        bool unlimited = Unthrottled || _world.Application.FrameRateUnlimited;
        int wanted = unlimited ? 0 : _world.Application.TargetFrameRate > 0 ? _world.Application.TargetFrameRate : _monitorRate;
        if (wanted <= 0 && !unlimited) wanted = FallbackFrameRate;
        if (wanted == _appliedFrameRate && _frameRateApplied) return;
        _frameRateApplied = true;
        _appliedFrameRate = wanted;
        _window.SetTargetFrameRate(wanted);
    }

    // Played: the game wants a screen that never sleeps, has the focus, shows, and its pause menu is shut.
    private bool Played()
        => !_paused && !_window.IsMinimized && _world.Device.ScreenNeverSleeps && !(MenuOpen?.Invoke() ?? false);

    private void UpdatePause()
    {
        bool paused = !_window.IsFocused || _window.IsMinimized;
        if (paused != _paused) SendPause(paused);
    }

    private void SendPause(bool paused)
    {
        _paused = paused;
        _world.Log.Write(LogLevel.Info, paused ? PausedMessage : ResumedMessage);
        _world.SendApplicationPause(paused);
    }

    /// <summary>Gives the world the window's size; true when it changed.</summary>
    private bool SyncScreen()
    {
        var (w, h) = _window.RenderSize;
        bool changed = false;
        // A minimised window can report an empty surface; keep the last real size so the camera's
        // aspect stays sane.
        if (w > 0 && h > 0)
        {
            changed = _world.Screen.Width != w || _world.Screen.Height != h;
            _world.Screen.Width = w;
            _world.Screen.Height = h;
        }
        _world.Screen.Dpi = 96f * _window.DpiScale;
        return changed;
    }

    private void DrawPasses()
    {
        var context = new RenderContext(_world.Screen.Width, _world.Screen.Height, ShowFrameRate);
        for (int i = 0; i < _passes.Count; i++) _passes[i].Draw(_world, context);
    }

    /// <summary>Draws the final state once more and saves it: the back buffer of a shown frame is gone.</summary>
    private bool SaveScreenshot(string path)
    {
        _window.BeginFrame();
        DrawPasses();
        bool saved = _window.SaveScreenshot(path);
        _window.EndFrame();
        return saved;
    }
}
