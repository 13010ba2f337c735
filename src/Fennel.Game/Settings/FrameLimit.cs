namespace Fennel.Game.Settings;

/// <summary>How fast the window may draw.</summary>
public enum FrameLimit
{
    /// <summary>As often as the display refreshes.</summary>
    Display,
    /// <summary>Sixty frames a second.</summary>
    Sixty,
    /// <summary>As fast as the machine goes.</summary>
    None,
}
