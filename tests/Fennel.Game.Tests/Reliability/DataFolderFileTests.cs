using System.Diagnostics;
using Fennel.Game.Services;
using Fennel.Game.Services.Analytics;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// The game's other files in the data folder (the player's settings, the service settings, the
/// preferences and the analytics log) replaced by what must never be read whole or waited on: the game
/// starts and plays as usual, says once what it found, and sets it aside.
/// </summary>
public class DataFolderFileTests
{
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { GameSettings.FileName, ServiceSettings.FileName, Preferences.FileName, AnalyticsSink.FileName })
            foreach (var what in new[] { "fifo", "link to /dev/zero", "1 GB file" })
                cases.Add(file, what);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoFifoDeviceOrHugeFileCanHangOrBalloonTheGame(string file, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        GameHarness? h = null;
        string path = "";
        long allocated = -1;
        // The game's statics belong to the thread's flow: the checks and the clean-up run in it too.
        ExecutionContext? flow = null;
        var boot = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h = new GameHarness(x =>
            {
                path = Path.Combine(x.DataDir, file);
                switch (what)
                {
                    case "fifo": using (var p = Process.Start("mkfifo", path)!) p.WaitForExit(); break;
                    case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                    default: using (var f = File.Create(path)) f.SetLength(1L << 30); break;
                }
            });
            h.Step(30);
            // Whatever the game reads on demand is asked for too.
            _ = ServiceSettings.AdsAppKey();
            _ = Preferences.GetInt("probe");
            AnalyticsSink.Current.LogEvent("probe");
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            flow = ExecutionContext.Capture();
        }) { IsBackground = true };
        boot.Start();
        Assert.True(boot.Join(TimeSpan.FromSeconds(30)), $"the game hung on {what} at {file}");
        ExecutionContext.Run(flow!, _ => { using var harness = h!; Check(harness); }, null);

        void Check(GameHarness harness)
        {
            Assert.InRange(allocated, 0, 512L << 20);

            var aside = path + CarefulFile.CorruptSuffix;
            Assert.True(Path.Exists(aside) || new FileInfo(aside).LinkTarget != null, $"{file} was not set aside");
            Assert.Single(harness.Warnings, w => w.Message.Contains(file, StringComparison.Ordinal) && w.Message.Contains("kept it as", StringComparison.Ordinal));
            Assert.Empty(harness.Errors);
            Assert.NotNull(GameManager.Instance);
            if (what == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        }
    }
}
