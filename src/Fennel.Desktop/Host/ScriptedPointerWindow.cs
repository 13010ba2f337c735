using System.Numerics;

namespace Fennel.Desktop.Host;

/// <summary>
/// A window whose pointer follows a script instead of the mouse, frame by frame; everything else
/// is the real window's. Timed runs steer the game with it, so every run plays the same.
/// </summary>
public sealed class ScriptedPointerWindow : IHostWindow
{
    private readonly IHostWindow _inner;
    private readonly Func<long, (bool Held, Vector2 Position)> _script;

    /// <param name="inner">The real window.</param>
    /// <param name="script">The pointer for a frame number (from 0), given the render size through <see cref="RenderSize"/>.</param>
    public ScriptedPointerWindow(IHostWindow inner, Func<long, (bool Held, Vector2 Position)> script)
    {
        _inner = inner;
        _script = script;
    }

    /// <summary>The frame the script is asked about next.</summary>
    public long Frame { get; private set; }

    public bool CloseRequested => _inner.CloseRequested;
    // Timed runs must not stop for a window that loses focus under them.
    public bool IsFocused => true;
    public bool IsMinimized => false;
    public float FrameTime => _inner.FrameTime;
    public (int Width, int Height) RenderSize => _inner.RenderSize;
    public float DpiScale => _inner.DpiScale;
    public float RenderScale => _inner.RenderScale;
    public int MonitorRefreshRate => _inner.MonitorRefreshRate;
    public Vector2 PointerPosition => _script(Frame).Position;
    public bool PointerHeld => _script(Frame).Held;
    // The scripted finger is no mouse: the real pointer keeps its shape.
    public bool PointerInside => false;
    public void ShowHandPointer(bool hand) { }
    public bool FrameRateTogglePressed => _inner.FrameRateTogglePressed;
    // Keys and the pad would change the run under the script; they are not read.
    public void ReadInput(Fennel.Engine.KeyboardState keys, Fennel.Engine.GamepadState pad) { }

    public void ToggleFullscreen() => _inner.ToggleFullscreen();
    public void BringToFront() => _inner.BringToFront();
    public void SetTargetFrameRate(int framesPerSecond) => _inner.SetTargetFrameRate(framesPerSecond);
    public void BeginFrame() => _inner.BeginFrame();
    public void WaitWhileMinimized() => _inner.WaitWhileMinimized();
    public void Rest(TimeSpan wait) => _inner.Rest(wait);

    public void EndFrame()
    {
        _inner.EndFrame();
        Frame++;
    }

    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
}
