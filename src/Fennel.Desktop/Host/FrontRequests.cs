using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Fennel.Desktop.Host;

/// <summary>
/// Lets a later launch on the data folder in use ask the running copy to come to the front, as a
/// desktop application does when its menu entry is opened twice. The running copy listens on a local
/// channel named after the folder that leaves no file anywhere: an abstract Unix socket (Linux only;
/// on other systems there is no channel and the later launch just says the game is running). A
/// request carries nothing; all it can do is bring the window forward.
/// </summary>
public sealed class FrontRequests : IDisposable
{
    /// <summary>How long a later launch waits for the running copy to take its request.</summary>
    public static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(1);

    private readonly Socket _listener;
    private int _asked;

    private FrontRequests(Socket listener)
    {
        _listener = listener;
        var thread = new Thread(Serve) { IsBackground = true, Name = "Front requests" };
        thread.Start();
    }

    /// <summary>The channel's name for a data folder: the same for every spelling of the folder's path.</summary>
    public static string ChannelName(string folder)
    {
        string path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return "fennel-front-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24].ToLowerInvariant();
    }

    /// <summary>Starts listening for the copy that holds <paramref name="folder"/>; null where there is no channel or it is taken.</summary>
    public static FrontRequests? Listen(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(EndPoint(folder));
            socket.Listen(4);
            return new FrontRequests(socket);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>Asks the copy holding <paramref name="folder"/> to come to the front; false when nobody took the request.</summary>
    public static bool Ask(string folder, TimeSpan timeout)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.SendTimeout = (int)timeout.TotalMilliseconds;
            var connect = socket.ConnectAsync(EndPoint(folder));
            if (!connect.Wait(timeout)) return false;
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

    private void Serve()
    {
        var buffer = new byte[1];
        while (true)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = (int)AskTimeout.TotalMilliseconds;
                    if (client.Receive(buffer) == 1) Interlocked.Exchange(ref _asked, 1);
                }
                catch (SocketException)
                {
                    // A caller that went away without asking asks nothing.
                }
            }
        }
    }
}
