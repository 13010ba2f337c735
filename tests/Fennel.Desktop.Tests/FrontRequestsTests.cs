using System.Diagnostics;
using Fennel.Desktop.Host;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

/// <summary>A later launch on the data folder in use brings the running copy's window to the front.</summary>
public class FrontRequestsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps their folders and
    /// listeners apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fennel-front-" + Guid.NewGuid().ToString("N"));

    public FrontRequestsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>True once a request is waiting: it crosses to the listener's thread within moments.</summary>
    internal static bool Arrives(FrontRequests front)
    {
        // Polls for at most five seconds, so a lost request fails the test instead of hanging it.
        var watch = Stopwatch.StartNew();
        while (!front.Pending && watch.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        return front.Pending;
    }

    [Fact]
    public void ARequestReachesOnlyTheCopyOnThatFolderOnceAndLeavesNoFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var front = FrontRequests.Listen(_folder);
        Assert.NotNull(front);
        Assert.Null(FrontRequests.Listen(_folder)); // one listener per folder
        Assert.False(front!.TakeRequest());

        Assert.False(FrontRequests.Ask(_folder + "-other", TimeSpan.FromMilliseconds(200)));
        // A trailing separator must still lead to the same listener.
        Assert.True(FrontRequests.Ask(_folder + Path.DirectorySeparatorChar, FrontRequests.AskTimeout));
        Assert.True(Arrives(front));
        Assert.True(front.TakeRequest());
        // Taking a request uses it up, so one launch raises the window once.
        Assert.False(front.TakeRequest());

        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void TheLoopBringsTheWindowForwardOnARequestEvenWhenMinimised()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var front = FrontRequests.Listen(_folder)!;
        var window = new FakeWindow { IsMinimized = true };
        var loop = new DesktopLoop(window, new World(), Array.Empty<IRenderPass>()) { Front = front };

        loop.RunFrame();
        Assert.Equal(0, window.BroughtToFront);
        Assert.True(FrontRequests.Ask(_folder, FrontRequests.AskTimeout));
        Assert.True(Arrives(front));
        loop.RunFrame();
        Assert.Equal(1, window.BroughtToFront);
        // Another frame without a new request must not raise the window again.
        loop.RunFrame();
        Assert.Equal(1, window.BroughtToFront);
    }

    /// <summary>A small Python program run as another user (uid 65534), for what a stranger on the machine can do.</summary>
    private static Process AsAnotherUser(string script)
    {
        var start = new ProcessStartInfo("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", SystemPython, "-u", "-c", script])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return Process.Start(start)!;
    }

    private static bool CanActAsAnotherUser
        => OperatingSystem.IsLinux() && Environment.UserName == "root" && Display.FindOnPath("setpriv") != null && File.Exists(SystemPython);

    // The system's own interpreter: one installed under root's home cannot be run by another user.
    private const string SystemPython = "/usr/bin/python3";

    [Fact]
    public void AnotherUsersRequestIsRefusedAndHoldingCallersCannotKeepARealOneOut()
    {
        if (!CanActAsAnotherUser) return;
        using var front = FrontRequests.Listen(_folder)!;
        string name = FrontRequests.ChannelName(_folder);
        // The running copy may hang up before the byte is sent: what matters is that it never counts.
        using (var stranger = AsAnotherUser($"import socket\ns = socket.socket(socket.AF_UNIX)\ns.connect('\\0{name}')\nprint('connected')\ntry:\n    s.send(b'\\x01')\nexcept OSError:\n    pass"))
        {
            Assert.True(stranger.WaitForExit(20_000));
            Assert.Equal("connected", stranger.StandardOutput.ReadToEnd().Trim());
        }
        var watch = Stopwatch.StartNew();
        while (front.Refused == 0 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        Assert.Equal(1, front.Refused);
        Assert.False(front.Pending, "another user's request raised the window");

        // Eight callers of the same user that connect and hold on: a real request still gets through in time.
        var holders = Enumerable.Range(0, 8).Select(_ =>
        {
            var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + name));
            return s;
        }).ToList();
        try
        {
            // The holders are all connected and waiting; a busy machine gets some slack over the usual second.
            Assert.True(FrontRequests.Ask(_folder, TimeSpan.FromSeconds(10)));
            Assert.True(Arrives(front));
        }
        finally
        {
            foreach (var h in holders) h.Dispose();
        }
    }

    [Fact]
    public void ANameTakenByAnotherUserIsSaidAndNeverAsked()
    {
        if (!CanActAsAnotherUser) return;
        string name = FrontRequests.ChannelName(_folder);
        using var squatter = AsAnotherUser(
            $"import socket, sys\ns = socket.socket(socket.AF_UNIX)\ns.bind('\\0{name}')\ns.listen(8)\nprint('bound')\nc, _ = s.accept()\nc.settimeout(3)\ntry:\n    print('got', len(c.recv(1)))\nexcept Exception:\n    print('got nothing')\n");
        Assert.Equal("bound", squatter.StandardOutput.ReadLine());
        try
        {
            Assert.Null(FrontRequests.Listen(_folder, out var problem));
            Assert.Contains("another process holds this folder's front-request channel", problem);
            Assert.False(FrontRequests.Ask(_folder, FrontRequests.AskTimeout));
            Assert.True(squatter.WaitForExit(20_000));
            Assert.Equal("got 0", squatter.StandardOutput.ReadToEnd().Trim());
        }
        finally
        {
            if (!squatter.HasExited) squatter.Kill();
        }
    }

    [Fact]
    public void ACopyReachedThroughALinkToTheFolderAsksTheSameChannel()
    {
        if (!OperatingSystem.IsLinux()) return;
        string link = _folder + "-link";
        Directory.CreateSymbolicLink(link, _folder);
        try
        {
            using var front = FrontRequests.Listen(_folder)!;
            Assert.Equal(FrontRequests.ChannelName(_folder), FrontRequests.ChannelName(Path.Combine(link, ".")));
            Assert.True(FrontRequests.Ask(link, FrontRequests.AskTimeout));
            Assert.True(Arrives(front));
        }
        finally
        {
            Directory.Delete(link);
        }
    }
}
