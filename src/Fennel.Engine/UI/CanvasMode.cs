namespace Fennel.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over the scene in screen pixels, scaled from the reference resolution; takes pointer input.</summary>
    ScreenOverlay,
    /// <summary>Placed in the 3D world by its own transform and drawn facing the camera; takes no pointer input.</summary>
    WorldSpace,
}
