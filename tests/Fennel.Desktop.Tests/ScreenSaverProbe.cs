using System.Runtime.InteropServices;

namespace Fennel.Desktop.Tests;

/// <summary>
/// Asks an X server whether its screen saver is running, as the screen-saver extension reports it:
/// the outside view of what the game holds off.
/// </summary>
public static partial class ScreenSaverProbe
{
    public const int Off = 0, On = 1;

    /// <summary>Why the probe cannot run here, or null when it can.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "the probe talks to an X server";
        if (!NativeLibrary.TryLoad("libXss.so.1", out var xss)) return "no libXss.so.1 (apt-get install libxss1)";
        NativeLibrary.Free(xss);
        return null;
    }

    /// <summary>The saver's state on that server (Off, On, …); the authority file is named to the X library through the process's environment.</summary>
    public static int State(string display, string? authority) => XClient.Look(display, authority, connection =>
    {
        var info = XScreenSaverAllocInfo();
        try
        {
            Assert.True(XScreenSaverQueryInfo(connection, XClient.XDefaultRootWindow(connection), info) != 0, "the server has no screen-saver extension");
            return Marshal.ReadInt32(info, 8); // after the window id: the state
        }
        finally
        {
            XClient.XFree(info);
        }
    });

    [LibraryImport("libXss.so.1")]
    private static partial IntPtr XScreenSaverAllocInfo();

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryInfo(IntPtr display, nuint drawable, IntPtr info);
}
