namespace Fennel.Engine;

/// <summary>Application-level state: pause and the request to quit.</summary>
public sealed class ApplicationState
{
    public bool IsPaused { get; internal set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public void Quit() => QuitRequested = true;
}

/// <summary>Facts about the device the game runs on, and the rendering settings the renderer honours.</summary>
public sealed class DeviceInfo
{
    public int SystemMemoryMB { get; set; } = 8192;
    public int RefreshRate { get; set; } = 60;
    /// <summary>True when the screen must not sleep while the game runs.</summary>
    public bool ScreenNeverSleeps { get; set; }
    public int QualityLevel { get; set; } = 2;
    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;
    public bool IsPhone { get; set; }
}

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>The window's size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
}

public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}
