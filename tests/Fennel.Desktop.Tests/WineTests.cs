using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>A test that runs the Windows build under wine on a screen; skipped, saying why, without either.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Display.FindOnPath("wine") == null)
            Skip = "wine is not installed, so the Windows build cannot be started here (Debian or Ubuntu: apt-get install wine wine64; .ci/run installs it).";
        else if (Display.Launcher == null)
            Skip = "No DISPLAY and no xvfb-run on the PATH: install Xvfb (apt-get install xvfb xauth) to run the Windows build under wine.";
    }
}

/// <summary>
/// The published Windows build, started the way Windows would start it, under wine in a wine
/// folder of the test's own: it draws the same start screen as the Linux game, saves under
/// %LOCALAPPDATA%\Fennel, ends cleanly, and reads that save at the next start. Wine normally shows
/// the whole Linux file system as drive Z:, where the game would find Linux's fonts and files;
/// here that drive is taken away, the build is drive D: and the test's folder drive E:, so the
/// game sees only what a Windows machine would have.
/// </summary>
public class WineTests
{
    private const int Frames = 120;
    private readonly ITestOutputHelper _output;

    public WineTests(ITestOutputHelper output) => _output = output;

    [WineFact]
    public void TheWindowsBuildPlaysSavesAndReadsItsSaveUnderWine()
    {
        string build = PublishedBuilds.Of("win-x64");
        string dir = PublishedBuilds.NewFolder("fennel-wine-");
        string prefix = Path.Combine(dir, "wine");
        var wine = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            // A crash ends the run with its status rather than waiting on wine's crash dialog.
            ["WINEDLLOVERRIDES"] = "winedbg.exe=d",
            // The runtime's write-xor-execute mapping fails under wine (an internal runtime error at
            // start); it is switched off here only, never in the build.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        string drives = Path.Combine(prefix, "dosdevices");
        try
        {
            var boot = Commands.Run(dir, new[] { "wine", "wineboot", "--init" }, wine);
            Assert.True(boot.Code == 0, $"wine could not make its folder ({boot.Code})\n{boot.Output}");
            // Its server was started without the screen: let the game's run start a new one.
            Commands.Run(dir, new[] { "wineserver", "-k" }, wine);
            File.Delete(Path.Combine(drives, "z:"));
            File.CreateSymbolicLink(Path.Combine(drives, "d:"), build);
            File.CreateSymbolicLink(Path.Combine(drives, "e:"), dir);

            const string exe = @"D:\Fennel.Desktop.exe";
            var first = OnScreen(dir, wine, "wine", exe, "--frames", $"{Frames}", "--screenshot", @"E:\windows.png", "--ui-map", @"E:\windows-ui.json");
            _output.WriteLine(first.Output);
            Assert.True(first.Code == 0, $"the Windows build exited with {first.Code}\n{first.Output}");
            Assert.DoesNotContain("[Error]", first.Output);
            Assert.DoesNotContain("No TrueType font", first.Output);
            // Its log reaches the terminal (here a pipe) although it is a windowed program.
            Assert.Contains("No save file; starting a new game", first.Output);
            Assert.Contains("Application paused", first.Output);

            string data = DataFolder(prefix);
            Assert.True(new FileInfo(Path.Combine(data, "Fennel.qor")) is { Exists: true, Length: > 0 }, $"no save in {data}");

            // The same frames of the Linux game, for comparison.
            var linux = OnScreen(dir, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "linux-data") },
                GameCommand.Line.Concat(new[] { "--frames", $"{Frames}", "--screenshot", "linux.png", "--ui-map", "linux-ui.json" }).ToArray());
            Assert.True(linux.Code == 0, $"the Linux game exited with {linux.Code}\n{linux.Output}");
            CompareStartScreens(dir);

            // Started as from Explorer (no terminal): the output goes to the log file in the data
            // folder, and the game goes on from the save the first start wrote.
            var second = OnScreen(dir, wine, "wine", "start", "/wait", exe, "--frames", "30");
            Assert.True(second.Code == 0, $"the second start exited with {second.Code}\n{second.Output}");
            string logPath = Path.Combine(data, "Fennel.log");
            Assert.True(File.Exists(logPath), $"started without a terminal, the game wrote no {logPath}\n{second.Output}");
            string log = File.ReadAllText(logPath);
            _output.WriteLine(log);
            Assert.Contains("Application paused", log);
            Assert.DoesNotContain("No save file", log);
            Assert.DoesNotContain("[Error]", log);
            Assert.False(File.Exists(Path.Combine(data, "Fennel.qor.corrupt")), "the second start could not read the save\n" + log);
        }
        finally
        {
            // The wine server of this folder outlives the game for a few seconds; end it before removing its folder.
            Commands.Run(dir, new[] { "wineserver", "-k" }, wine);
            foreach (var drive in new[] { "d:", "e:" })
                if (File.Exists(Path.Combine(drives, drive)) || Directory.Exists(Path.Combine(drives, drive))) File.Delete(Path.Combine(drives, drive));
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The two pictures show the same start screen: the same controls in the same places, and much the same colours.</summary>
    private void CompareStartScreens(string dir)
    {
        var windows = PngImage.Read(Path.Combine(dir, "windows.png"));
        var linux = PngImage.Read(Path.Combine(dir, "linux.png"));
        Assert.Equal((linux.Width, linux.Height), (windows.Width, windows.Height));
        var w = PictureStats.Of(windows);
        var l = PictureStats.Of(linux);
        double changed = PictureStats.ChangedShare(windows, linux, 0, 0, linux.Width, linux.Height);
        _output.WriteLine($"Windows {w}\nLinux {l}\nchanged {changed:P1}");
        Assert.True(w.DistinctColors > 100, "the Windows build drew a blank screen: " + w);
        Assert.InRange(w.DistinctColors, l.DistinctColors * 2 / 3, l.DistinctColors * 3 / 2);
        // Only what moves on the start screen (the runners' idle, the hint's hand) may differ.
        Assert.True(changed < 0.1, $"{changed:P1} of the Windows picture differs from the Linux one");

        var windowsUi = UiMap.TryRead(Path.Combine(dir, "windows-ui.json"));
        var linuxUi = UiMap.TryRead(Path.Combine(dir, "linux-ui.json"));
        Assert.NotNull(windowsUi);
        Assert.NotNull(linuxUi);
        Assert.True(windowsUi!.Has("start"), "the Windows build is not on the start screen: " + windowsUi.Text);
        Assert.Equal(linuxUi!.Names.Order(), windowsUi.Names.Order());
        foreach (var name in linuxUi.Names)
        {
            var (a, b) = (linuxUi[name], windowsUi[name]);
            Assert.True(Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Y - b.Y) <= 1 && Math.Abs(a.Width - b.Width) <= 1 && Math.Abs(a.Height - b.Height) <= 1,
                $"'{name}' is at {b} on Windows and {a} on Linux");
        }
    }

    /// <summary>Runs a command on the screen (the DISPLAY, or a private xvfb-run one) with extra environment variables.</summary>
    private static (int Code, string Output) OnScreen(string dir, IReadOnlyDictionary<string, string> environment, params string[] command)
        => Commands.Run(dir, Display.Launcher!.Concat(command).ToList(), environment);

    /// <summary>%LOCALAPPDATA%\Fennel inside the wine folder, whatever the user's name is.</summary>
    private static string DataFolder(string prefix)
    {
        string users = Path.Combine(prefix, "drive_c", "users");
        var found = Directory.Exists(users)
            ? Directory.GetDirectories(users).Select(u => Path.Combine(u, "AppData", "Local", "Fennel")).FirstOrDefault(Directory.Exists)
            : null;
        Assert.True(found != null, $"no AppData\\Local\\Fennel under {users}");
        return found!;
    }
}
