using System.Runtime.InteropServices;

namespace Fennel.Desktop.Audio;

/// <summary>
/// Holds back what native libraries write straight to the standard error stream while a block runs
/// (on Linux the sound libraries print a page of complaints when they find no device). The stream is
/// pointed at /dev/null for the call and put back afterwards; elsewhere, or if that cannot be done,
/// the block simply runs.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux()) saved = Silence();
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0) Restore(saved);
        }
    }

    private static int Silence()
    {
        try
        {
            int nowhere = open("/dev/null", WriteOnly);
            if (nowhere < 0) return -1;
            int saved = dup(StandardError);
            if (saved >= 0 && dup2(nowhere, StandardError) < 0)
            {
                close(saved);
                saved = -1;
            }
            close(nowhere);
            return saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static void Restore(int saved)
    {
        dup2(saved, StandardError);
        close(saved);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
