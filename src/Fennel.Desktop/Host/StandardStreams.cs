using System.Runtime.InteropServices;
using System.Text;

namespace Fennel.Desktop.Host;

/// <summary>
/// The game started with its standard output or error closed (<c>Fennel.Desktop &gt;&amp;-</c>, or by a
/// launcher that closes them): every write would fail and crash the start. A closed descriptor is first
/// pointed at /dev/null, so no file the game opens later can take its number and receive the native
/// libraries' printing; then the console's writers drop any failure, since the log is never worth the game.
/// </summary>
public static class StandardStreams
{
    private const int FGetFd = 1, ORdWr = 2, EBadF = 9;

    [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
    private static extern int FcntlCall(int fd, int command);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int OpenCall(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "dup2")]
    private static extern int Dup2Call(int from, int to);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int CloseCall(int fd);

    /// <summary>Call first thing in Main.</summary>
    public static void Guard()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            for (int fd = 0; fd <= 2; fd++)
            {
                try { if (IsClosed(fd)) PointAtNull(fd); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { break; }
            }
        }
        Console.SetOut(new Forgiving(Console.Out));
        Console.SetError(new Forgiving(Console.Error));
    }

    private static bool IsClosed(int fd) => FcntlCall(fd, FGetFd) < 0 && Marshal.GetLastPInvokeError() == EBadF;

    private static void PointAtNull(int fd)
    {
        int opened = OpenCall("/dev/null", ORdWr, 0);
        if (opened < 0 || opened == fd) return;
        Dup2Call(opened, fd);
        CloseCall(opened);
    }

    /// <summary>A writer that passes everything on and drops what the stream refuses.</summary>
    private sealed class Forgiving(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Try(() => inner.Write(value));
        public override void Write(string? value) => Try(() => inner.Write(value));
        public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
        public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
        public override void WriteLine() => Try(inner.WriteLine);
        public override void Flush() => Try(inner.Flush);

        private static void Try(Action write)
        {
            try { write(); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            catch (ObjectDisposedException) { }
        }
    }
}
