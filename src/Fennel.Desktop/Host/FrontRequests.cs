using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Fennel.Desktop.Host;

/// <summary>
/// Lets a later launch on the data folder in use ask the running copy to come to the front, as a
/// desktop application does when its menu entry is opened twice. The running copy listens on a local
/// channel that leaves no file anywhere: an abstract Unix socket (Linux only; on other systems there is
/// no channel and the later launch just says the game is running), named after the folder's real path
/// (links resolved, so every way to the folder meets) and the user. A request carries nothing; all it
/// can do is bring the window forward. Both ends check who is at the other: the running copy takes
/// requests only from its own user, and a later launch asks only a listener of its own user, so a
/// process of another user that binds the name first or connects hears nothing and moves nothing.
/// Each caller is answered on its own within <see cref="AskTimeout"/>, so callers that connect and
/// hold cannot keep a real request out, and nothing of this runs on the frame loop's thread.
/// </summary>
public sealed class FrontRequests : IDisposable
{
    /// <summary>How long a later launch waits for the running copy to take its request, and the running copy for a caller to ask.</summary>
    public static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Callers answered at once; more are turned away until one is done.</summary>
    public const int MaxCallers = 32;

    private const int SolSocket = 1, SoPeerCred = 17;

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    private static extern IntPtr RealPathCall(string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);

    private readonly Socket _listener;
    private int _asked;
    private int _callers;
    private int _refused;

    private FrontRequests(Socket listener)
    {
        _listener = listener;
        var thread = new Thread(Serve) { IsBackground = true, Name = "Front requests" };
        thread.Start();
    }

    /// <summary>Callers turned away so far because they belong to another user.</summary>
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>The folder's path with every link resolved (the path as given when it cannot be resolved).</summary>
    public static string RealPath(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!OperatingSystem.IsLinux()) return full;
        IntPtr resolved = RealPathCall(full, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return full;
        try { return Marshal.PtrToStringUTF8(resolved) ?? full; }
        finally { Free(resolved); }
    }

    /// <summary>The channel's name for a data folder: the same for every spelling of the folder's path and every link to it, apart for each user.</summary>
    public static string ChannelName(string folder)
    {
        string path = RealPath(folder);
        string user = OperatingSystem.IsLinux() ? GetUid().ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        return "fennel-front-" + user + "-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24].ToLowerInvariant();
    }

    /// <summary>Starts listening for the copy that holds <paramref name="folder"/>; null where there is no channel or it is taken.</summary>
    public static FrontRequests? Listen(string folder) => Listen(folder, out _);

    /// <summary>As <see cref="Listen(string)"/>; <paramref name="problem"/> says why there is no channel when the system has one.</summary>
    public static FrontRequests? Listen(string folder, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(EndPoint(folder));
            socket.Listen(MaxCallers);
            return new FrontRequests(socket);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            problem = e.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? "another process holds this folder's front-request channel, so a later launch cannot bring this window forward"
                : $"the front-request channel could not be opened ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Asks the copy holding <paramref name="folder"/> to come to the front; false when nobody took the
    /// request, or the listener belongs to another user (then nothing is sent).
    /// </summary>
    public static bool Ask(string folder, TimeSpan timeout)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.SendTimeout = (int)timeout.TotalMilliseconds;
            var connect = socket.ConnectAsync(EndPoint(folder));
            if (!connect.Wait(timeout)) return false;
            if (PeerUser(socket) != GetUid()) return false;
            socket.Send([1]);
            socket.Shutdown(SocketShutdown.Both);
            return true;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>True while a request waits to be taken.</summary>
    public bool Pending => Volatile.Read(ref _asked) == 1;

    /// <summary>True once for every request that came in since the last call; safe to call every frame.</summary>
    public bool TakeRequest() => Interlocked.Exchange(ref _asked, 0) == 1;

    public void Dispose() => _listener.Dispose();

    // A leading zero puts the name in the abstract namespace: nothing is created on disk.
    private static UnixDomainSocketEndPoint EndPoint(string folder) => new("\0" + ChannelName(folder));

    /// <summary>The user of the process at the other end of a connected local socket (the kernel's word for it, not the caller's).</summary>
    private static uint? PeerUser(Socket socket)
    {
        Span<byte> credentials = stackalloc byte[12];
        int length = socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials);
        return length >= 8 ? BitConverter.ToUInt32(credentials[4..8]) : null;
    }

    private void Serve()
    {
        uint me = GetUid();
        while (true)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            try
            {
                if (PeerUser(client) != me)
                {
                    Interlocked.Increment(ref _refused);
                    client.Dispose();
                    continue;
                }
            }
            catch (SocketException)
            {
                client.Dispose();
                continue;
            }
            if (Interlocked.Increment(ref _callers) > MaxCallers)
            {
                Interlocked.Decrement(ref _callers);
                client.Dispose();
                continue;
            }
            _ = Answer(client);
        }
    }

    /// <summary>Waits, at most <see cref="AskTimeout"/>, for this caller's one byte, beside every other caller.</summary>
    private async Task Answer(Socket client)
    {
        try
        {
            using var timeout = new CancellationTokenSource(AskTimeout);
            var buffer = new byte[1];
            if (await client.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) == 1) Interlocked.Exchange(ref _asked, 1);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A caller that went away, or held on without asking, asks nothing.
        }
        finally
        {
            client.Dispose();
            Interlocked.Decrement(ref _callers);
        }
    }
}
