namespace Fennel.Engine;

/// <summary>Facts about the device the game runs on, and the rendering settings the renderer honours.</summary>
public sealed class DeviceInfo
{
    /// <summary>Installed memory in megabytes.</summary>
    public int SystemMemoryMB { get; set; } = 8192;
    /// <summary>Display refresh rate in hertz.</summary>
    public int RefreshRate { get; set; } = 60;
    /// <summary>True when the screen must not sleep while the game runs.</summary>
    public bool ScreenNeverSleeps { get; set; }
    /// <summary>Rendering quality level, 0 (lowest) upwards.</summary>
    public int QualityLevel { get; set; } = 2;
    /// <summary>Which shadows the renderer draws.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;
    /// <summary>Whether the device counts as a phone (false on the desktop).</summary>
    public bool IsPhone { get; set; }
}
