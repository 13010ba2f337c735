using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Fennel.Desktop.Host;

/// <summary>
/// Where a windowed Windows build writes its output. Windows gives such a program no console: output
/// that was redirected (to a pipe or a file) is kept as it is; otherwise the game joins the console
/// of the terminal that started it; started from Explorer, with no terminal at all, it writes to
/// <c>Fennel.log</c> in the data folder.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    /// <summary>The log file used when the game was started without a terminal.</summary>
    public const string LogFileName = "Fennel.log";

    /// <summary>A log past this size is moved aside as <c>Fennel.log.old</c> at the next start.</summary>
    private const long MaxLogBytes = 1 << 20;

    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);

    /// <summary>Sets up standard output and error; call before anything is written to the console.</summary>
    public static void Connect(string dataFolder)
    {
        bool output = Usable(StdOutput), error = Usable(StdError);
        if (output && error) return;
        if (AttachConsole(AttachParentProcess))
        {
            if (!output) Reopen(StdOutput);
            if (!error) Reopen(StdError);
            return;
        }
        if (!output || !error) ToLogFile(dataFolder, output, error);
    }

    private static bool Usable(int which)
    {
        nint handle = GetStdHandle(which);
        return handle != 0 && handle != -1 && GetFileType(handle) != 0;
    }

    /// <summary>Points a standard handle the console left empty at the console's screen.</summary>
    private static void Reopen(int which)
    {
        if (Usable(which)) return;
        nint screen = CreateFileW("CONOUT$", 0x80000000 | 0x40000000, 0x2, 0, 3, 0, 0);
        if (screen != -1) SetStdHandle(which, screen);
    }

    private static void ToLogFile(string dataFolder, bool keepOutput, bool keepError)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            string path = Path.Combine(dataFolder, LogFileName);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var writer = TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            writer.WriteLine($"--- Fennel started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
            if (!keepOutput) Console.SetOut(writer);
            if (!keepError) Console.SetError(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a log the game still plays; there is nowhere to say so.
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
