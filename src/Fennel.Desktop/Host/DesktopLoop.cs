using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>
/// The main loop: each frame it feeds the window's input and size to the world, ticks it, and
/// draws the passes in order. Focus and minimising become application pauses; the loop ends when
/// the window closes, the game asks to quit or a frame limit is reached, always with a final
/// pause so the game can save.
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
    private bool _paused;

    public DesktopLoop(IHostWindow window, World world, IReadOnlyList<IRenderPass> passes)
    {
        _window = window;
        _world = world;
        _passes = passes;
    }

    /// <summary>Frames ticked and drawn so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>True while the frame-rate label is on.</summary>
    public bool ShowFrameRate { get; private set; }

    /// <summary>The frame rate the window is currently held to.</summary>
    public int FrameRate => _appliedFrameRate;

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached. Returns the exit code.</summary>
    public int Run(LaunchOptions options)
    {
        _monitorRate = _window.MonitorRefreshRate > 0 ? _window.MonitorRefreshRate : FallbackFrameRate;
        _world.Device.RefreshRate = _monitorRate;
        SyncScreen();
        while (!ShouldEnd(options)) RunFrame();

        int exitCode = 0;
        if (options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
        {
            Console.Error.WriteLine($"Could not write the screenshot to {options.ScreenshotPath}.");
            exitCode = 1;
        }
        // Closing is a pause that never resumes: the game saves here.
        SendPause(true);
        return exitCode;
    }

    private bool ShouldEnd(LaunchOptions options)
        => _window.CloseRequested
           || _world.Application.QuitRequested
           || (options.Frames is int limit && FramesRun >= limit);

    /// <summary>One frame: input in, tick, draw.</summary>
    public void RunFrame()
    {
        ApplyFrameRate();
        UpdatePause();
        if (_window.FrameRateTogglePressed) ShowFrameRate = !ShowFrameRate;
        SyncScreen();
        _world.Pointer.Feed(_window.PointerHeld, _window.PointerPosition);
        _world.Tick(_window.FrameTime);
        FramesRun++;

        _window.BeginFrame();
        DrawPasses();
        _window.EndFrame();
    }

    private void ApplyFrameRate()
    {
        int wanted = _world.Application.TargetFrameRate > 0 ? _world.Application.TargetFrameRate : _monitorRate;
        if (wanted <= 0) wanted = FallbackFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        _window.SetTargetFrameRate(wanted);
    }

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

    private void SyncScreen()
    {
        var (w, h) = _window.RenderSize;
        // A minimised window can report an empty surface; keep the last real size so the camera's
        // aspect stays sane.
        if (w > 0 && h > 0)
        {
            _world.Screen.Width = w;
            _world.Screen.Height = h;
        }
        _world.Screen.Dpi = 96f * _window.DpiScale;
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
