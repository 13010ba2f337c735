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
    private int _framesAfterWait;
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
        const ConfigFlags Plain = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (!OpenWith(width, height, title, Plain)) return null;
        string? renderer = GlRenderer.Name();
        bool software = GlRenderer.IsSoftware(renderer);
        if (!software)
        {
            Raylib.CloseWindow();
            if (!OpenWith(width, height, title, Plain | ConfigFlags.Msaa4xHint)) return null;
        }
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return new RaylibWindow { _open = true, Renderer = renderer, Multisampled = !software };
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
    public float FrameTime
    {
        get
        {
            // raylib times a frame from one BeginDrawing to the next, so the time spent minimised
            // lands in the frames right after it; those report the last frame's time instead.
            if (_framesAfterWait > 0) return _lastFrameTime;
            return _lastFrameTime = Raylib.GetFrameTime();
        }
    }
    public (int Width, int Height) RenderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public float DpiScale => Raylib.GetWindowScaleDPI().X;
    public int MonitorRefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    public bool PointerHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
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
    // keeps its resolution, and the portrait layout simply gets a bigger screen.
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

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
        if (_framesAfterWait > 0) _framesAfterWait--;
    }

    public void WaitWhileMinimized()
    {
        _interrupt.WaitOne(MinimizedPoll);
        _framesAfterWait = 2;
        // Reads the window's events (restored, closed, focus) without drawing; with the window
        // set to always run this never blocks.
        Raylib.PollInputEvents();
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
