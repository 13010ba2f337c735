/*
 * Starts the built game as a second process on a data folder that is already taken, and checks how
 * it backs out. The test process plays the first copy: it takes the folder lock, listens for front
 * requests, and only then lists the folder and launches the game. XDG_DATA_HOME points the child
 * at the same folder. Exit code, both output streams, a second listing and the listener then show
 * what the child did.
 */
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
        // Puts a file under the save's name, so a rewrite by the second copy would change the
        // listing.
        File.WriteAllBytes(Path.Combine(folder, "Fennel.qor"), [1, 2, 3]);
        try
        {
            // This test process stands in for the copy already running.
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(folder, out var held, out _));
            using (held)
            {
                using var front = Fennel.Desktop.Host.FrontRequests.Listen(folder);
                Assert.NotNull(front);
                // Listed after the lock and the listener exist, so whatever they put in the folder
                // counts on both sides of the comparison.
                var before = Listing(folder);
                string dll = Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll");
                string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
                var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                start.ArgumentList.Add(dll);
                start.Environment["XDG_DATA_HOME"] = xdg;
                start.Environment.Remove("DISPLAY"); // it must leave before it would open a window
                using var second = Process.Start(start)!;
                // Both pipes are read while the child runs; a child blocked on a full pipe would
                // never exit.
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
            // The inner block has already disposed the listener and the lock when their folder
            // goes.
            Directory.Delete(xdg, recursive: true);
        }
    }

    /// <summary>Every entry with its size and last write time, to the tick.</summary>
    private static string Listing(string folder)
        => string.Join("\n", Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}"));
}
