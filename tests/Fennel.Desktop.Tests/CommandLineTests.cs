using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>The executable's command line as a shell sees it: no window is needed to ask it for help.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(0, "^usage: Fennel.Desktop .*--ui-map FILE.json.*^  --version ", "--help")]
    [InlineData(0, "^usage: Fennel.Desktop ", "-h")]
    [InlineData(0, @"\AFennel \d+\.\d+\.\d+( \([0-9a-f]+\))?\n\z", "--version")]
    [InlineData(2, "unknown argument '--fullscreen'", "--fullscreen")]
    [InlineData(2, "--frames needs a whole number", "--frames", "0")]
    public void HelpAndVersionExitZeroOnStandardOutputAndMistakesExitTwoOnStandardError(int exitCode, string pattern, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(exitCode, code);
        Assert.Matches(new System.Text.RegularExpressions.Regex(pattern, System.Text.RegularExpressions.RegexOptions.Multiline | System.Text.RegularExpressions.RegexOptions.Singleline), exitCode == 0 ? stdout : stderr);
        // Help and version never open a window (so they work over ssh or in a script).
        Assert.DoesNotContain("Could not open a window", stdout + stderr);
    }

    public static TheoryData<string, string> Outputs()
    {
        var cases = new TheoryData<string, string>();
        foreach (var option in new[] { "--screenshot", "--ui-map" })
            foreach (var what in new[] { "fifo", "socket", "folder", "link to /dev/null", "device node" })
                cases.Add(option, what);
        return cases;
    }

    /// <summary>Run as root, a rename over a device node replaces the node: the outputs refuse anything but a file, and touch nothing.</summary>
    [Theory]
    [MemberData(nameof(Outputs))]
    public void AnOutputPathThatIsNotAFileIsRefusedAndLeftAsItIs(string option, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "fennel-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "out");
        System.Net.Sockets.Socket? socket = null;
        try
        {
            string expected;
            switch (what)
            {
                case "fifo": Tool("mkfifo", path); expected = "a named pipe (FIFO)"; break;
                case "socket":
                    socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                    expected = "a socket";
                    break;
                case "folder": Directory.CreateDirectory(path); expected = "a folder"; break;
                case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); expected = "a character device"; break;
                default:
                    // A copy of /dev/null's node; only root may make one.
                    if (Environment.UserName != "root") return;
                    Tool("mknod", path, "c", "1", "3");
                    expected = "a character device";
                    break;
            }
            string before = Describe(dir);
            var (code, _, stderr) = Run([option, path, "--frames", "5"]);
            Assert.Equal(2, code);
            Assert.Contains($"{option}: will not write {path}: it is {expected}, not a file; it is left as it is.", stderr);
            Assert.Equal(before, Describe(dir));
        }
        finally
        {
            socket?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Describe(string dir)
        => string.Join("\n", Directory.EnumerateFileSystemEntries(dir, "*", new EnumerationOptions { AttributesToSkip = 0 }).Order(StringComparer.Ordinal)
            .Select(e => $"{Path.GetFileName(e)} {Fennel.Engine.Storage.KindOf(e)} {new FileInfo(e).LinkTarget}"));

    private static void Tool(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData(">&-", 0, "--version")]
    [InlineData("2>&-", 2, "--fullscreen")]
    [InlineData(">&- 2>&-", 2, "--fullscreen")]
    public async Task AClosedStandardOutputOrErrorIsIgnored(string redirect, int exitCode, string argument)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dll = Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec \"$0\" \"$1\" {argument} {redirect}");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(dll);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        Assert.Equal(exitCode, process.ExitCode);
        Assert.DoesNotContain("Unhandled exception", await stderr);
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        var start = GameCommand.Start(args);
        // No screen at all: help must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
