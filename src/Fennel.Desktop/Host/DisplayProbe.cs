using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>
/// Looks at the display before the window library is touched: on Linux the window library talks to
/// an X server and fails hard (it takes the process down) when there is none, or none that offers
/// OpenGL. Asking the X server directly first turns each of those into a sentence and an exit
/// status. It also reads the desktop's work area, which the window is fitted into.
/// </summary>
public static class DisplayProbe
{
    /// <summary>What the probe found.</summary>
    public enum Outcome { Usable, NoDisplay, NoOpenGL }

    /// <summary>Printed when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "Fennel needs a graphical display (DISPLAY or WAYLAND_DISPLAY is not set or does not answer).";

    /// <summary>Printed when the display answers but offers no OpenGL.</summary>
    public const string NoOpenGLMessage = "Fennel needs OpenGL 3.3, and this display does not offer OpenGL (the X server has no GLX).";

    /// <summary>Printed when the window could not be made although the display answered: its OpenGL is too old or broken.</summary>
    public const string WindowFailedMessage = "Fennel could not open its window: the display's OpenGL driver does not offer OpenGL 3.3.";

    /// <summary>
    /// Checks the display the window would open on. Returns <see cref="Outcome.Usable"/> on systems
    /// where the window library does not go through X (Windows, macOS), and says why otherwise.
    /// </summary>
    public static Outcome Check(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Outcome.Usable;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window library is built for X only: a Wayland session is reached through its X server.
            message = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : NoDisplayMessage + " WAYLAND_DISPLAY is set but DISPLAY is not: Fennel draws through X, so it needs the desktop's X server (XWayland).";
            return Outcome.NoDisplay;
        }
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            message = $"Fennel needs the X11 client library (libX11.so.6) to open its window: {e.Message}";
            return Outcome.NoDisplay;
        }
        if (connection == IntPtr.Zero)
        {
            message = NoDisplayMessage + $" The display {display} does not answer.";
            return Outcome.NoDisplay;
        }
        try
        {
            if (!XQueryExtension(connection, "GLX", out _, out _, out _))
            {
                message = NoOpenGLMessage;
                return Outcome.NoOpenGL;
            }
            return Outcome.Usable;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// The part of the screen that windows may use (the screen less docks and panels), as the window
    /// manager publishes it, in screen pixels; null when it cannot be read (no X, or a window manager
    /// that does not say).
    /// </summary>
    public static (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (connection == IntPtr.Zero) return null;
        try
        {
            IntPtr atom = XInternAtom(connection, "_NET_WORKAREA", onlyIfExists: true);
            if (atom == IntPtr.Zero) return null;
            int status = XGetWindowProperty(connection, XDefaultRootWindow(connection), atom, 0, 4, false, IntPtr.Zero,
                out _, out int format, out IntPtr count, out _, out IntPtr data);
            if (data == IntPtr.Zero) return null;
            try
            {
                // Format 32 comes back as C longs, one per value: the first desktop's x, y, width, height.
                if (status != 0 || format != 32 || count < 4) return null;
                var values = new long[4];
                for (int i = 0; i < 4; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                if (values[2] <= 0 || values[3] <= 0) return null;
                return ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, bool delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out IntPtr itemCount, out IntPtr bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);
}
