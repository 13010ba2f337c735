using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>Which OpenGL implementation draws the window, read from the driver once a context exists.</summary>
public static partial class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>Names software rasterisers report as their renderer.</summary>
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swiftshader", "software rasterizer", "lavapipe", "swrast" };

    /// <summary>The renderer string of the current context, or null where it cannot be read.</summary>
    public static string? Name()
    {
        // Only Linux machines fall back to a software rasteriser without being told to, and there
        // libGL is the library the window's context came from.
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var text = GetString(GL_RENDERER);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the renderer's name is one of the software rasterisers'.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
