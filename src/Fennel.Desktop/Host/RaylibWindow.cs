using System.Diagnostics;
using System.Numerics;
using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Host;

/// <summary>The game's one window, through raylib: portrait, resizable, high-DPI aware, multisampled where the driver allows.</summary>
public sealed class RaylibWindow : IHostWindow, IDisposable
{
    /// <summary>How often a minimised window looks at its events: often enough that restoring feels immediate.</summary>
    public static readonly TimeSpan MinimizedPoll = TimeSpan.FromMilliseconds(100);

    private readonly AutoResetEvent _interrupt = new(false);
    private bool _open;
    private bool _clockStopped = true;
    private long _lastFrameStamp;
    private float _lastFrameTime = 1f / 60f;

    private RaylibWindow() { }

    /// <summary>
    /// Opens the window, or returns null when there is no display to open it on. Edges are
    /// multisampled, except on a software rasteriser, where four samples a pixel cost more than a
    /// frame's budget. Which one draws is only known once a context exists, so a hidden window asks
    /// first; on a graphics card it makes way for a multisampled one.
    /// </summary>
    public static RaylibWindow? Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // On macOS the system scales a window for the display and raylib asks it for a sharp
        // framebuffer. Elsewhere window coordinates are pixels, and raylib's own scaling there would
        // open a window too big for the screen and report the mouse and the screen in halves: the
        // window is sized for the display here instead (FitToWorkArea), in plain pixels.
        ConfigFlags Plain = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (OperatingSystem.IsMacOS() ? ConfigFlags.HighDpiWindow : 0);
        if (!OpenWith(width, height, title, Plain)) return null;
        string? renderer = GlRenderer.Name();
        bool software = GlRenderer.IsSoftware(renderer);
        if (!software)
        {
            Raylib.CloseWindow();
            if (!OpenWith(width, height, title, Plain | ConfigFlags.Msaa4xHint)) return null;
        }
        SetIcon();
        FitToWorkArea(width, height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return new RaylibWindow { _open = true, Renderer = renderer, Multisampled = !software };
    }

    /// <summary>
    /// Scales the still hidden window for the display's density and shrinks it, keeping its shape,
    /// until it fits the monitor's work area (the screen less panels and docks), centred there.
    /// </summary>
    private static void FitToWorkArea(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var screen = ((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screen.Item3 <= 0 || screen.Item4 <= 0) return;
        // The desktop's work area spans every monitor; the window opens on this one.
        var area = screen;
        if (DisplayProbe.WorkArea() is { } work)
        {
            int left = Math.Max(screen.Item1, work.X), top = Math.Max(screen.Item2, work.Y);
            int right = Math.Min(screen.Item1 + screen.Item3, work.X + work.Width), bottom = Math.Min(screen.Item2 + screen.Item4, work.Y + work.Height);
            if (right > left && bottom > top) area = (left, top, right - left, bottom - top);
        }
        float scale = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().X;
        var fit = WindowFit.Fit(width, height, scale, area);
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
    }

    /// <summary>The icon's file, shipped beside the executable.</summary>
    public const string IconFile = "fennel.png";

    /// <summary>Gives the window the game's icon (title bar, task switcher); without the file it keeps the system's.</summary>
    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFile);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"[Warning] The window icon {path} is missing; the window keeps the system's icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            // The window system takes 8-bit RGBA pixels only.
            if (image.Width <= 0 || image.Height <= 0) Console.Error.WriteLine($"[Warning] The window icon {path} could not be read.");
            else
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(image);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool OpenWith(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        // Escape is the game's back action, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Left to itself, raylib sleeps inside its event poll for as long as the window is
        // minimised, before the loop can see that it was: the game would neither pause nor save.
        // The loop does its own waiting once it has paused (WaitWhileMinimized).
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetWindowMinSize(180, 320);
        return true;
    }

    /// <summary>The OpenGL renderer's name, when it could be read.</summary>
    public string? Renderer { get; private init; }

    /// <summary>True when the window was asked for multisampled edges.</summary>
    public bool Multisampled { get; private init; }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    /// <summary>
    /// Real seconds the previous frame took, from the end of one frame to the end of the next,
    /// timed here rather than by raylib, which only times the frames it draws: a still screen's
    /// frames rest instead. The time spent minimised is no frame: the frame after it keeps the
    /// time of the last one before.
    /// </summary>
    public float FrameTime => _lastFrameTime;

    /// <summary>A frame (drawn or rested) ends here.</summary>
    private void FrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        if (!_clockStopped) _lastFrameTime = (float)Stopwatch.GetElapsedTime(_lastFrameStamp, now).TotalSeconds;
        _clockStopped = false;
        _lastFrameStamp = now;
    }
    public (int Width, int Height) RenderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public float DpiScale => Raylib.GetWindowScaleDPI().X;
    public float RenderScale
    {
        get
        {
            int screen = Raylib.GetScreenWidth();
            return screen > 0 ? Raylib.GetRenderWidth() / (float)screen : 1f;
        }
    }
    public int MonitorRefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    public bool PointerHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool PointerInside => Raylib.IsCursorOnScreen();
    public void ShowHandPointer(bool hand) => Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    public bool FrameRateTogglePressed => Raylib.IsKeyPressed(KeyboardKey.F3);

    // The game's keys and the device keys they are read from; the game decides what each one does.
    private static readonly (Key Key, KeyboardKey Device)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.M, KeyboardKey.M),
        (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
    };

    private static readonly (Fennel.Engine.GamepadButton Button, Raylib_cs.GamepadButton Device)[] PadButtons =
    {
        (Fennel.Engine.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (Fennel.Engine.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Fennel.Engine.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (Fennel.Engine.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Fennel.Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (Fennel.Engine.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Fennel.Engine.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (Fennel.Engine.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Fennel.Engine.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (Fennel.Engine.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Fennel.Engine.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (Fennel.Engine.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    };

    public void ReadInput(KeyboardState keys, GamepadState pad)
    {
        foreach (var (key, device) in Keys)
            keys.Feed(key, Raylib.IsKeyDown(device), Raylib.IsKeyPressed(device));
        // A key pressed and released between two frames reads as up by then; the press queue still has it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, device) in Keys)
                if ((int)device == code) keys.Feed(key, Raylib.IsKeyDown(device), pressedSinceLastFrame: true);
        const int first = 0;
        bool connected = Raylib.IsGamepadAvailable(first);
        foreach (var (button, device) in PadButtons)
            pad.Feed(button, connected && Raylib.IsGamepadButtonDown(first, device), connected && Raylib.IsGamepadButtonPressed(first, device));
        var stick = connected
            ? new Vector2(Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftY))
            : Vector2.Zero;
        pad.FeedStick(stick, connected);
    }

    // A borderless window the size of the monitor rather than a video-mode switch: the desktop
    // keeps its resolution, and the portrait layout simply gets a bigger screen. raylib also makes
    // that window float above all others, which would hide a message box or a chat that takes the
    // focus behind the game: the game stays in the normal stack, so the focused window comes in front.
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowState(ConfigFlags.TopmostWindow)) Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
    }

    public void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    public Vector2 PointerPosition
    {
        get
        {
            // raylib reports the mouse in window coordinates; the engine's screen is the render
            // surface, which is larger on a high-DPI display.
            var mouse = Raylib.GetMousePosition();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (sw <= 0 || sh <= 0) return mouse;
            return new Vector2(mouse.X * Raylib.GetRenderWidth() / sw, mouse.Y * Raylib.GetRenderHeight() / sh);
        }
    }

    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);
    public void BeginFrame() => Raylib.BeginDrawing();
    public void EndFrame()
    {
        Raylib.EndDrawing();
        FrameEnded();
    }

    public void WaitWhileMinimized()
    {
        _interrupt.WaitOne(MinimizedPoll);
        _clockStopped = true;
        // Reads the window's events (restored, closed, focus) without drawing; with the window
        // set to always run this never blocks.
        Raylib.PollInputEvents();
    }

    public void Rest(TimeSpan wait)
    {
        _interrupt.WaitOne(wait);
        Raylib.PollInputEvents();
        FrameEnded();
    }

    /// <summary>Cuts a wait in <see cref="WaitWhileMinimized"/> short; safe from any thread.</summary>
    public void Interrupt()
    {
        try
        {
            _interrupt.Set();
        }
        catch (ObjectDisposedException)
        {
            // The window has closed already; there is no wait left to cut short.
        }
    }

    public bool SaveScreenshot(string path)
    {
        // Whatever is still queued in raylib's batch belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // raylib picks the format from the extension, so write under a .png name beside the target and
        // move it into place: the file appears whole or not at all, and never over a device or FIFO.
        string temp = OutputFile.TemporaryFor(path, ".tmp.png");
        try
        {
            if (OutputFile.Problem(path) is { } problem) throw new IOException($"Not writing {path}: {problem}.");
            if (!Raylib.ExportImage(image, temp)) return false;
            OutputFile.Commit(temp, path);
            return true;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
        _interrupt.Dispose();
    }
}
