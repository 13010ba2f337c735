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
        SceneObject.DontDestroyOnLoad(_pauses.SceneObject);
        _loop = new DesktopLoop(_window, _world, new[] { _pass });
    }

    public enum Ending { FrameLimit, WindowClosed, GameQuit }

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

        int exit = _loop.Run(new LaunchOptions { Frames = ending == Ending.FrameLimit ? 5 : 100 });

        Assert.Equal(0, exit);
        Assert.Equal(expectedFrames, _world.Clock.FrameCount);
        Assert.Equal(expectedFrames, _pass.Frames.Count);
        Assert.Equal(new[] { true }, _pauses.Pauses);
        Assert.True(_world.Application.IsPaused);
        // Then the world is taken down, survivors of scene loads too, so destroy hooks run at quit.
        Assert.Equal(1, _pauses.PausesBeforeDestroy);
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
        DesktopLoop.ReadDeviceFacts(_window, _world);
        new SceneObject("game").AddComponent<RateReader>();
        _loop.Run(new LaunchOptions { Frames = 2 });
        Assert.Equal(144, _window.TargetFrameRate);
        Assert.Equal(DesktopLoop.MachineMemoryMB(), _world.Device.SystemMemoryMB);
    }

    [Fact]
    public void FocusAndMinimisingPauseAndResumeOncePerChange()
    {
        // Focus state seen by each frame: lose focus, stay away, minimise while away, come back.
        var script = new (bool Focused, bool Minimized)[] { (true, false), (false, false), (false, false), (false, true), (true, true), (true, false), (true, false) };
        _window.IsFocused = script[0].Focused;
        _window.OnBeginFrame = frame =>
        {
            if (frame + 1 < script.Length) (_window.IsFocused, _window.IsMinimized) = script[frame + 1];
        };

        _loop.Run(new LaunchOptions { Frames = script.Length });

        // Paused on the second frame, resumed on the sixth, and the final pause on the way out.
        Assert.Equal(new[] { true, false, true }, _pauses.Pauses);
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

        Assert.Equal((1080, 1920, true, true, new Vector2(300, 1200)), seen.First);
        Assert.Equal(192f, _world.Screen.Dpi);
        Assert.Equal(new Fennel.Desktop.Rendering.RenderContext(1080, 1920, false), _pass.Frames[^1]);
    }

    [Fact]
    public void AnEmptySurfaceKeepsTheLastScreenSize()
    {
        _loop.RunFrame();
        _window.RenderSize = (0, 0);
        _loop.RunFrame();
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

        Assert.Equal(new[] { true, true, false }, _pass.Frames.Select(f => f.ShowFrameRate));
    }

    [Fact]
    public void KeysToggleFullScreenAndMuteAndRunTheBackActionInTheWorldBeforeTheTick()
    {
        long? backFrame = null;
        World? backWorld = null;
        _loop.BackAction = () => { backFrame = _world.Clock.FrameCount; backWorld = World.CurrentOrNull; };
        var other = new World();
        World.SetCurrent(_world);
        _window.BackPressed = _window.MuteTogglePressed = _window.FullscreenTogglePressed = true;
        World.SetCurrent(other);
        _loop.RunFrame();
        bool mutedAfterPress = _world.Audio.Muted;
        _window.BackPressed = _window.MuteTogglePressed = _window.FullscreenTogglePressed = false;
        _loop.RunFrame();
        _window.MuteTogglePressed = true;
        _loop.RunFrame();

        Assert.Equal(0, backFrame);
        Assert.Same(_world, backWorld);
        Assert.Equal(1, _window.FullscreenToggles);
        Assert.True(mutedAfterPress);
        Assert.False(_world.Audio.Muted); // pressed again: sound back
    }

    [Fact]
    public void ATimedRunTicksFixedStepsAsFastAsItCan()
    {
        _loop.FixedDelta = 1 / 60f;
        _loop.Unthrottled = true;
        _window.FrameTime = 0.5f;
        _loop.Run(new LaunchOptions { Frames = 30 });

        Assert.Equal(0.5, _world.Clock.Time, 3);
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
        Assert.Single(_window.Calls, c => c.StartsWith("fps", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ScreenshotIsTheFinalStateDrawnAgainAndAFailureIsReported(bool succeeds, int expectedExit)
    {
        _window.ScreenshotSucceeds = succeeds;
        int exit = _loop.Run(new LaunchOptions { Frames = 2, ScreenshotPath = "/tmp/x.png" });

        Assert.Equal(expectedExit, exit);
        Assert.Equal(2, _world.Clock.FrameCount); // drawn again, not ticked again
        Assert.Equal(new[] { "begin", "end", "begin", "end", "begin", "screenshot /tmp/x.png", "end" },
            _window.Calls.Where(c => !c.StartsWith("fps", StringComparison.Ordinal)));
        Assert.Equal(new[] { true }, _pauses.Pauses);
    }

    /// <summary>Records what the engine reported during the first Update it saw.</summary>
    private sealed class InputProbe : Component
    {
        public (int, int, bool, bool, Vector2)? First { get; private set; }

        protected override void Update()
            => First ??= (Screen.Width, Screen.Height, Input.PointerHeld, Input.PointerDown, Input.PointerPosition);
    }
}
