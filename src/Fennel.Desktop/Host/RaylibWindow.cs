using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Host;

/// <summary>The game's one window, through raylib: portrait, resizable, high-DPI aware, multisampled where the driver allows.</summary>
public sealed class RaylibWindow : IHostWindow, IDisposable
{
    private bool _open;

    private RaylibWindow() { }

    /// <summary>Opens the window, or returns null when there is no display to open it on.</summary>
    public static RaylibWindow? Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return null;
        // Escape is the game's back action, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        return new RaylibWindow { _open = true };
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public float FrameTime => Raylib.GetFrameTime();
    public (int Width, int Height) RenderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public float DpiScale => Raylib.GetWindowScaleDPI().X;
    public int MonitorRefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    public bool PointerHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool FrameRateTogglePressed => Raylib.IsKeyPressed(KeyboardKey.F3);
    public bool FullscreenTogglePressed => Raylib.IsKeyPressed(KeyboardKey.F11);
    public bool BackPressed => Raylib.IsKeyPressed(KeyboardKey.Escape);
    public bool MuteTogglePressed => Raylib.IsKeyPressed(KeyboardKey.M);

    // A borderless window the size of the monitor rather than a video-mode switch: the desktop
    // keeps its resolution, and the portrait layout simply gets a bigger screen.
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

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
    public void EndFrame() => Raylib.EndDrawing();

    public bool SaveScreenshot(string path)
    {
        // Whatever is still queued in raylib's batch belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // raylib picks the format from the extension, so write under a .png name and move it into
        // place: the file appears whole or not at all.
        string temp = path + ".tmp.png";
        try
        {
            if (!Raylib.ExportImage(image, temp)) return false;
            File.Move(temp, path, overwrite: true);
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
    }
}
