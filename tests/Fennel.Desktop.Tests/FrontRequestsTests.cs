/*
 * Checks the channel through which a second launch asks the running copy to show its window.
 * Listen claims a folder, Ask sends a request to whoever listens there, and the loop takes a
 * pending request in its next frame. Requests arrive on another thread, so the tests wait with
 * Arrives before they look.
 */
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
}
