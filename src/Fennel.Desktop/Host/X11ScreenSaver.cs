using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>
/// The X server's screen saver, through libX11 and the screen-saver extension (libXss): while
/// suspended the server neither starts its saver nor blanks the display, and each poke resets the
/// idle time that desktop lockers watch. Works on its own connection to the display the window is on
/// ($DISPLAY); without libXss only the pokes are made.
/// </summary>
public sealed partial class X11ScreenSaver : IScreenSaver
{
    private IntPtr _display;
    private readonly bool _extension;
    private bool _suspended;

    public X11ScreenSaver()
    {
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable = "the X11 library could not be loaded";
            return;
        }
        if (_display == IntPtr.Zero)
        {
            Unavailable = "no X display to talk to";
            return;
        }
        try
        {
            _extension = XScreenSaverQueryExtension(_display, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _extension = false; // libXss is missing: the pokes alone hold the saver off
        }
    }

    public string? Unavailable { get; }

    public void Suspend(bool suspended)
    {
        if (_display == IntPtr.Zero || suspended == _suspended) return;
        _suspended = suspended;
        if (_extension) XScreenSaverSuspend(_display, suspended ? 1 : 0);
        if (suspended) XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Poke()
    {
        if (_display == IntPtr.Zero || !_suspended) return;
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        Suspend(false);
        XCloseDisplay(_display); // the server also ends a suspension when its client goes
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXss.so.1")]
    private static partial void XScreenSaverSuspend(IntPtr display, int suspend);
}
