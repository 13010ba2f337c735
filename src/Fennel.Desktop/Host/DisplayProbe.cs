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

    /// <summary>Printed when the display offers OpenGL, but not the version the renderer needs.</summary>
    public const string OldOpenGLMessage = "Fennel needs OpenGL 3.3, and this display's OpenGL driver does not offer it (no OpenGL 3.3 core context could be made).";

    /// <summary>Printed when the window could not be made although the display answered: its OpenGL is too old or broken.</summary>
    public const string WindowFailedMessage = "Fennel could not open its window: the display's OpenGL driver does not offer OpenGL 3.3.";

    // The connection of a check that found the display usable, open until the window has its own.
    private static IntPtr s_held;

    /// <summary>
    /// Checks the display the window would open on. Returns <see cref="Outcome.Usable"/> on systems
    /// where the window library does not go through X (Windows, macOS), and says why otherwise. A
    /// usable display stays connected until <see cref="Release"/>: an X server whose last client
    /// leaves starts over, and the window must not meet it half-way through that.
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
        var outcome = Outcome.NoOpenGL;
        try
        {
            if (!XQueryExtension(connection, "GLX", out _, out _, out _))
            {
                message = NoOpenGLMessage;
                return outcome;
            }
            string? problem = CoreContextProblem(connection);
            if (problem != null)
            {
                message = problem;
                return outcome;
            }
            outcome = Outcome.Usable;
            Release();
            s_held = connection;
            return outcome;
        }
        finally
        {
            if (outcome != Outcome.Usable) XCloseDisplay(connection);
        }
    }

    /// <summary>Lets go of the connection a successful <see cref="Check"/> kept (once the window is open, or failed to open).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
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

    /// <summary>
    /// Makes (and drops) an OpenGL 3.3 core context of the kind the window will ask for, with the X
    /// server's errors caught instead of ending the process. Returns why it failed, or null.
    /// </summary>
    private static string? CoreContextProblem(IntPtr connection)
    {
        try
        {
            if (!glXQueryExtension(connection, out _, out _)) return NoOpenGLMessage;
            // A window-drawable, double-buffered RGBA configuration; then the 3.3 core context.
            int[] config = { 0x8012 /* X_RENDERABLE */, 1, 0x8010 /* DRAWABLE_TYPE */, 1 /* WINDOW_BIT */, 0x8011 /* RENDER_TYPE */, 1 /* RGBA_BIT */, 5 /* DOUBLEBUFFER */, 1, 0 };
            IntPtr configs = glXChooseFBConfig(connection, XDefaultScreen(connection), config, out int count);
            if (configs == IntPtr.Zero || count <= 0) return OldOpenGLMessage;
            try
            {
                IntPtr create = glXGetProcAddressARB("glXCreateContextAttribsARB");
                if (create == IntPtr.Zero) return OldOpenGLMessage;
                var createContext = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create);
                int[] attributes = { 0x2091 /* MAJOR */, 3, 0x2092 /* MINOR */, 3, 0x9126 /* PROFILE_MASK */, 1 /* CORE */, 0 };
                s_xErrors = 0;
                IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_onXError));
                IntPtr context;
                try
                {
                    context = createContext(connection, Marshal.ReadIntPtr(configs), IntPtr.Zero, true, attributes);
                    XSync(connection, false);
                }
                finally
                {
                    XSetErrorHandler(previous);
                }
                if (context == IntPtr.Zero || s_xErrors > 0)
                {
                    if (context != IntPtr.Zero) glXDestroyContext(connection, context);
                    return OldOpenGLMessage;
                }
                glXDestroyContext(connection, context);
                return null;
            }
            finally
            {
                XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Fennel needs the OpenGL library (libGL.so.1) to open its window: {e.Message}";
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextAttribs(IntPtr display, IntPtr config, IntPtr shareContext, bool direct, int[] attributes);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    // Kept in a field so the collector never frees what the X library may call.
    private static readonly XErrorHandler s_onXError = (_, _) =>
    {
        s_xErrors++;
        return 0;
    };
    private static int s_xErrors;

    private const string GL = "libGL.so.1";

    [DllImport(GL)]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport(GL)]
    private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [DllImport(GL)]
    private static extern IntPtr glXGetProcAddressARB(string name);

    [DllImport(GL)]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);

    [DllImport(X11)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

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
