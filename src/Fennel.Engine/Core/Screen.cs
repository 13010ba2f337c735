namespace Fennel.Engine;

/// <summary>Static access to the current world's screen size, in pixels.</summary>
public static class Screen
{
    /// <summary>Screen width in pixels.</summary>
    public static int Width => World.Current.Screen.Width;
    /// <summary>Screen height in pixels.</summary>
    public static int Height => World.Current.Screen.Height;
}
