namespace Fennel.Engine;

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
