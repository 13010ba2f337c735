namespace Fennel.Desktop.Host;

/// <summary>
/// Where the window opens and how big: the portrait size scaled for the display's density, shrunk
/// (keeping its shape) until it fits the desktop's work area with room for the window manager's
/// frame, and centred in that area.
/// </summary>
public static class WindowFit
{
    /// <summary>Room kept for a title bar above the window and the frame around it, in pixels at 96 dpi.</summary>
    public const int TitleRoom = 40, BorderRoom = 8;

    /// <summary>
    /// The window's size and top-left corner in screen pixels, for a window designed at
    /// <paramref name="width"/> × <paramref name="height"/> on a 96-dpi screen, a display density of
    /// <paramref name="scale"/> (1 = 96 dpi) and the work area it must fit in.
    /// </summary>
    public static (int Width, int Height, int X, int Y) Fit(int width, int height, float scale, (int X, int Y, int Width, int Height) area)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        double w = width * (double)scale, h = height * (double)scale;
        double roomW = Math.Max(1, area.Width - 2 * BorderRoom * scale);
        double roomH = Math.Max(1, area.Height - (TitleRoom + BorderRoom) * scale);
        double shrink = Math.Min(1, Math.Min(roomW / w, roomH / h));
        int fitW = Math.Max(1, (int)Math.Floor(w * shrink)), fitH = Math.Max(1, (int)Math.Floor(h * shrink));
        // Centred with its frame: window managers place a new window's frame, title bar included,
        // at the position it asks for.
        int frameW = fitW + (int)(2 * BorderRoom * scale), frameH = fitH + (int)((TitleRoom + BorderRoom) * scale);
        int x = area.X + Math.Max(0, (area.Width - frameW) / 2);
        int y = area.Y + Math.Max(0, (area.Height - frameH) / 2);
        return (fitW, fitH, x, y);
    }
}
