using System.Runtime.InteropServices;

namespace Fennel.Desktop.Tests;

/// <summary>A short look at an X server from the test itself, on a connection of its own (the probes of the screen saver and the pointer).</summary>
internal static partial class XClient
{
    /// <summary>Connects to the display (its authority file named to the X library through the process's environment), runs the look and hangs up.</summary>
    public static T Look<T>(string display, string? authority, Func<IntPtr, T> look)
    {
        if (authority != null) setenv("XAUTHORITY", authority, 1);
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, $"could not connect to {display}");
        try
        {
            return look(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(IntPtr data);
}
