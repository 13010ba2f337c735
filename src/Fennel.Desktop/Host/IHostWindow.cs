using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>
/// The operating-system window as the frame loop sees it. The loop only talks to this, so it can
/// be stepped in tests with a scripted stand-in.
/// </summary>
public interface IHostWindow
{
    /// <summary>The user asked to close the window (its close button or the system's shortcut).</summary>
    bool CloseRequested { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    /// <summary>Seconds the previous frame took.</summary>
    float FrameTime { get; }
    /// <summary>Size of the drawing surface in pixels (larger than the window on high-DPI screens).</summary>
    (int Width, int Height) RenderSize { get; }
    /// <summary>Pixel density relative to a 96-dpi screen.</summary>
    float DpiScale { get; }
    /// <summary>Render pixels per unit of the window system's coordinates (what the mouse and other programs use): 1 where those are pixels, 2 on a doubled macOS display.</summary>
    float RenderScale { get; }
    /// <summary>The refresh rate of the window's monitor, or 0 when it is not known.</summary>
    int MonitorRefreshRate { get; }
    /// <summary>Mouse position in render pixels from the top-left corner.</summary>
    Vector2 PointerPosition { get; }
    /// <summary>True while the left mouse button (the finger) is down.</summary>
    bool PointerHeld { get; }
    /// <summary>True while the mouse is over the window's drawing surface.</summary>
    bool PointerInside { get; }
    /// <summary>Shows the system's pointing hand (over a pressable control) or its usual arrow.</summary>
    void ShowHandPointer(bool hand);
    /// <summary>True on the frame the frame-rate toggle key went down.</summary>
    bool FrameRateTogglePressed { get; }
    /// <summary>Feeds the keys the game knows and the first gamepad into the world's input for the next frame.</summary>
    void ReadInput(KeyboardState keys, GamepadState pad);

    /// <summary>Restores the window if it is minimised and asks for the focus (another launch asked for it).</summary>
    void BringToFront();

    /// <summary>Switches between the window and the whole screen.</summary>
    void ToggleFullscreen();

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>
    /// Waits a short while (less if the game is asked to stop meanwhile), then reads the window's
    /// events without drawing. The loop calls it instead of a frame while the window is minimised,
    /// so a hidden game costs next to nothing and still notices being restored or closed.
    /// </summary>
    void WaitWhileMinimized();

    /// <summary>
    /// Instead of showing a frame while the screen is still: waits the given while (less if the
    /// game is asked to stop meanwhile), then reads the window's events without drawing.
    /// </summary>
    void Rest(TimeSpan wait);
    void BeginFrame();
    /// <summary>Shows the frame and reads the input for the next one.</summary>
    void EndFrame();
    /// <summary>Writes what has been drawn so far this frame to a PNG file; false when it could not be written.</summary>
    bool SaveScreenshot(string path);
}
