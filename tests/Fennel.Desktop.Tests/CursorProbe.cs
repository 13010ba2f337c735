using System.Runtime.InteropServices;

namespace Fennel.Desktop.Tests;

/// <summary>
/// Asks an X server which pointer image it shows now (the fixes extension's current cursor): the
/// outside view of the pointer's shape over the game.
/// </summary>
public static partial class CursorProbe
{
    /// <summary>Why the probe cannot run here, or null when it can.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "the probe talks to an X server";
        if (!NativeLibrary.TryLoad("libXfixes.so.3", out var fixes)) return "no libXfixes.so.3 (apt-get install libxfixes3)";
        NativeLibrary.Free(fixes);
        return null;
    }

    /// <summary>
    /// The shown pointer image as text (size, hot spot, a checksum of its pixels and its name when
    /// it has one): two shapes differ, the same shape reads the same.
    /// </summary>
    public static string Current(string display, string? authority) => XClient.Look(display, authority, connection =>
    {
        Assert.True(XFixesQueryExtension(connection, out _, out _) != 0, "the server has no fixes extension");
        int major = 5, minor = 0;
        XFixesQueryVersion(connection, ref major, ref minor);
        var image = XFixesGetCursorImage(connection);
        Assert.True(image != IntPtr.Zero, "the server gave no cursor image");
        try
        {
            // XFixesCursorImage on a 64-bit system: six shorts, then the serial, the pixels, the atom and the name.
            int width = (ushort)Marshal.ReadInt16(image, 4), height = (ushort)Marshal.ReadInt16(image, 6);
            int xhot = (ushort)Marshal.ReadInt16(image, 8), yhot = (ushort)Marshal.ReadInt16(image, 10);
            var pixels = Marshal.ReadIntPtr(image, 24);
            ulong sum = 0;
            for (int i = 0; i < width * height; i++) sum = sum * 31 + (uint)Marshal.ReadInt64(pixels, i * 8);
            string name = major >= 2 && Marshal.ReadIntPtr(image, 40) is var n && n != IntPtr.Zero ? Marshal.PtrToStringUTF8(n) ?? "" : "";
            return $"{width}x{height} hot {xhot},{yhot} pixels {sum:x16} {name}".TrimEnd();
        }
        finally
        {
            XClient.XFree(image);
        }
    });

    [LibraryImport("libXfixes.so.3")]
    private static partial int XFixesQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXfixes.so.3")]
    private static partial int XFixesQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXfixes.so.3")]
    private static partial IntPtr XFixesGetCursorImage(IntPtr display);
}
