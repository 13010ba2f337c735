using System.Numerics;
using Fennel.Desktop.Host;

namespace Fennel.Desktop.Tests;

/// <summary>A window whose state the test sets between frames; it records what the loop did to it.</summary>
public sealed class FakeWindow : IHostWindow
{
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public float FrameTime { get; set; } = 1 / 60f;
    public (int Width, int Height) RenderSize { get; set; } = (540, 960);
    public float DpiScale { get; set; } = 1f;
    public float RenderScale { get; set; } = 1f;
    public int MonitorRefreshRate { get; set; } = 60;
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerInside { get; set; } = true;
    /// <summary>The pointer's shape the loop asked for last: true for the hand.</summary>
    public bool HandPointer { get; private set; }
    public int PointerShapeChanges { get; private set; }
    public void ShowHandPointer(bool hand)
    {
        HandPointer = hand;
        PointerShapeChanges++;
    }
    public bool FrameRateTogglePressed { get; set; }
    /// <summary>Keys held on the fake keyboard; fed to the world every frame.</summary>
    public HashSet<Fennel.Engine.Key> KeysHeld { get; } = new();
    public int FullscreenToggles { get; private set; }
    public bool ScreenshotSucceeds { get; set; } = true;

    /// <summary>Called at the start of every frame the loop draws, with that frame's number (from 0).</summary>
    public Action<int>? OnBeginFrame { get; set; }

    public List<string> Calls { get; } = new();
    public int FramesBegun { get; private set; }
    public int TargetFrameRate { get; private set; }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        TargetFrameRate = framesPerSecond;
        Calls.Add($"fps {framesPerSecond}");
    }

    public void ToggleFullscreen() => FullscreenToggles++;
    public int BroughtToFront { get; private set; }
    public void BringToFront() { BroughtToFront++; IsMinimized = false; }

    public void ReadInput(Fennel.Engine.KeyboardState keys, Fennel.Engine.GamepadState pad)
    {
        foreach (var key in Enum.GetValues<Fennel.Engine.Key>()) keys.Feed(key, KeysHeld.Contains(key));
    }

    public void BeginFrame()
    {
        Calls.Add("begin");
        OnBeginFrame?.Invoke(FramesBegun++);
    }

    public void EndFrame() => Calls.Add("end");

    /// <summary>Called at every wait the loop makes while minimised, with the wait's number (from 0).</summary>
    public Action<int>? OnWait { get; set; }
    public int Waits { get; private set; }

    public void WaitWhileMinimized()
    {
        Calls.Add("wait");
        OnWait?.Invoke(Waits++);
    }

    /// <summary>Called at every rest the loop takes instead of drawing a frame of a still screen, with the rest's number (from 0).</summary>
    public Action<int>? OnRest { get; set; }
    public int Rests { get; private set; }

    public void Rest(TimeSpan wait)
    {
        Calls.Add("rest");
        int rest = Rests++;
        OnRest?.Invoke(rest);
    }

    public bool SaveScreenshot(string path)
    {
        Calls.Add("screenshot " + path);
        return ScreenshotSucceeds;
    }
}
