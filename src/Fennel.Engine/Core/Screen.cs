namespace Fennel.Engine;

/// <summary>Static access to the current world's screen size, in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}
