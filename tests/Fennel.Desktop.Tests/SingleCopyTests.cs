using System.Diagnostics;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class SingleCopyTests
{
    [Fact]
    public async Task ASecondCopyOnAFolderInUseSaysSoBringsTheFirstForwardAndLeavesTouchingNoFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        string xdg = Path.Combine(Path.GetTempPath(), "fennel-single-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(xdg, "Fennel");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Fennel.qor"), [1, 2, 3]);
        try
        {
            // This test process stands in for the copy already running.
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(folder, out var held, out _));
            using (held)
            {
                using var front = Fennel.Desktop.Host.FrontRequests.Listen(folder);
                Assert.NotNull(front);
                var before = Listing(folder);
                var start = GameCommand.Start();
                start.Environment["XDG_DATA_HOME"] = xdg;
                start.Environment.Remove("DISPLAY"); // it must leave before it would open a window
                using var second = Process.Start(start)!;
                var stderr = second.StandardError.ReadToEndAsync();
                var stdout = second.StandardOutput.ReadToEndAsync();
                Assert.True(second.WaitForExit(60_000), "the second copy did not leave");
                second.WaitForExit();

                Assert.Equal(Program.FolderInUseExit, second.ExitCode);
                Assert.Equal($"Another copy of the game is already running with the data folder {folder}.", (await stderr).Trim());
                Assert.Equal("", await stdout);
                Assert.Equal(before, Listing(folder));
                Assert.True(FrontRequestsTests.Arrives(front!), "the second copy did not ask the first to come to the front");
            }
        }
        finally
        {
            Directory.Delete(xdg, recursive: true);
        }
    }

    /// <summary>
    /// The real game running; its lock file is replaced by one that another process (flock(1), standing
    /// in for a second copy started after the file was deleted) holds. Within seconds the game says it
    /// no longer saves, and its quit leaves the other copy's save as it was.
    /// </summary>
    [WindowPlayFact]
    public void ARunningCopyWhoseFolderWasTakenOverStopsSavingAndNeverWritesOverTheOther()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-takeover-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(dir, "data", "Fennel");
        string map = Path.Combine(dir, "ui.json");
        Directory.CreateDirectory(folder);
        var timeout = TimeSpan.FromSeconds(120);
        using var game = XSession.Start(dir, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") }, timeout, "--ui-map", map);
        Process? other = null;
        try
        {
            var deadline = DateTime.UtcNow + timeout;
            while (UiMap.TryRead(map) is not { } shown || !shown.Has("start"))
            {
                Assert.False(game.HasExited || DateTime.UtcNow > deadline, "the start panel never showed\n" + game.Output);
                Thread.Sleep(100);
            }
            // The saves of the start (the first spawn, the focus arriving) are over before the takeover:
            // one still being written when the lock moves would land after the other copy's bytes are read.
            string saved = Path.Combine(folder, "Fennel.qor");
            byte[]? last = null;
            while (!File.Exists(saved) || last == null || !last.AsSpan().SequenceEqual(File.ReadAllBytes(saved)))
            {
                Assert.False(game.HasExited || DateTime.UtcNow > deadline, "the start's saves never settled\n" + game.Output);
                last = File.Exists(saved) ? File.ReadAllBytes(saved) : null;
                Thread.Sleep(1000);
            }
            string lockFile = DataFolderLock.PathIn(folder), taken = lockFile + ".other";
            other = Process.Start(new ProcessStartInfo("flock", ["-n", "-o", taken, "sh", "-c", "echo held; exec sleep 120"]) { UseShellExecute = false, RedirectStandardOutput = true })!;
            Assert.Equal("held", other.StandardOutput.ReadLine());
            File.Move(taken, lockFile, overwrite: true);
            string save = Path.Combine(folder, "Fennel.qor");
            byte[] others = File.ReadAllBytes(save);

            while (!game.Output.Contains("another copy of the game holds the data folder", StringComparison.Ordinal))
            {
                Assert.False(game.HasExited || DateTime.UtcNow > deadline, "the game never noticed\n" + game.Output);
                Thread.Sleep(100);
            }
            using (var kill = Process.Start("kill", ["-s", "TERM", game.GamePid.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(timeout), game.Output);
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(others, File.ReadAllBytes(save));
        }
        finally
        {
            if (other is { HasExited: false }) other.Kill(entireProcessTree: true);
            other?.Dispose();
            game.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every entry with its size and last write time, to the tick.</summary>
    private static string Listing(string folder)
        => string.Join("\n", Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}"));
}
