/*
 * Starts the real executable as a child process and checks what a shell would see: the exit
 * status, both output streams and, for refused output paths, the folder around them. Most tests go
 * through the private Run, which strips the display variables, gives the child a data folder of
 * its own and can wrap it in a launcher such as xvfb-run. The closed-stream test builds its own
 * shell line, because the redirection has to be done by a shell. Cases that lack Linux, root or
 * xvfb-run return early and so count as passed.
 */
using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>The executable's command line as a shell sees it: no window is needed to ask it for help.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Multiline lets ^ match at each line's start and Singleline lets the dot cross line breaks,
    /// so the first row wants the usage line, later --ui-map and later still a line that begins
    /// with --version. The version row is tied to both ends by \A and \z: "Fennel 1.2.3 (ab12)" and
    /// one line break pass, a further line fails.
    /// </summary>
    [Theory]
    [InlineData(0, "^usage: Fennel.Desktop .*--ui-map FILE.json.*^  --version ", "--help")]
    [InlineData(0, "^usage: Fennel.Desktop ", "-h")]
    [InlineData(0, @"\AFennel \d+\.\d+\.\d+( \([0-9a-f]+\))?\n\z", "--version")]
    [InlineData(2, "unknown argument '--fullscreen'", "--fullscreen")]
    [InlineData(2, "--frames needs a whole number", "--frames", "0")]
    public void HelpAndVersionExitZeroOnStandardOutputAndMistakesExitTwoOnStandardError(int exitCode, string pattern, params string[] args)
    {
        // No display is given, so a mistake has to be found before the game looks for one: that
        // failure would end with 1, not 2.
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(exitCode, code);
        Assert.Matches(new System.Text.RegularExpressions.Regex(pattern, System.Text.RegularExpressions.RegexOptions.Multiline | System.Text.RegularExpressions.RegexOptions.Singleline), exitCode == 0 ? stdout : stderr);
        // Help and version never open a window (so they work over ssh or in a script).
        Assert.DoesNotContain("Could not open a window", stdout + stderr);
    }

    /// <summary>
    /// What the child finds when it looks for a display. None has no case in the switch below: the
    /// environment stays empty and Run has already removed both variables.
    /// </summary>
    public enum Screen { None, OnlyWayland, NotAnswering, WithoutOpenGL, OldOpenGL }

    /// <summary>
    /// Without a display the window library would take the process down (a segmentation fault);
    /// the game looks first and says what is missing, with status 1, before any graphics call.
    /// </summary>
    [Theory]
    [InlineData(Screen.None, "Fennel needs a graphical display (DISPLAY or WAYLAND_DISPLAY is not set or does not answer)")]
    [InlineData(Screen.OnlyWayland, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(Screen.NotAnswering, "does not answer")]
    [InlineData(Screen.WithoutOpenGL, "this display does not offer OpenGL")]
    [InlineData(Screen.OldOpenGL, "does not offer it (no OpenGL 3.3 core context could be made)")]
    public void AMissingOrUnusableDisplayIsASentenceAndStatusOneNeverACrash(Screen screen, string expected)
    {
        var environment = new Dictionary<string, string?>();
        string[] launcher = Array.Empty<string>();
        switch (screen)
        {
            case Screen.OnlyWayland:
                environment["WAYLAND_DISPLAY"] = "wayland-0";
                break;
            case Screen.NotAnswering:
                environment["DISPLAY"] = ":" + UnusedDisplayNumber();
                break;
            case Screen.WithoutOpenGL:
                // A real X server that answers but has no OpenGL.
                if (Display.FindOnPath("xvfb-run") is not { } xvfb) return;
                // The option -a makes xvfb-run choose a free server number and -s passes the next
                // string to the server. xvfb-run sets DISPLAY for the program it starts, so the
                // case need not set it.
                launcher = new[] { xvfb, "-a", "-s", "-screen 0 640x480x24 -extension GLX" };
                break;
            case Screen.OldOpenGL:
                // The X server's OpenGL (Mesa's, under Xvfb) held to version 2.1.
                if (Display.FindOnPath("xvfb-run") is not { } xvfbOld) return;
                launcher = new[] { xvfbOld, "-a", "-s", "-screen 0 640x480x24" };
                // Set on the launcher's process and inherited down to the game.
                environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
                break;
        }
        // The frame limit keeps a display that works after all from holding the test until the
        // time-out.
        var (code, stdout, stderr) = Run(new[] { "--frames", "5" }, environment, launcher);
        // A plain condition with a message, so that a wrong status shows what the game printed.
        Assert.True(code == 1, $"exit {code}\n{stdout}{stderr}");
        Assert.Contains(expected, stderr);
        Assert.DoesNotContain("Unhandled exception", stdout + stderr);
    }

    /// <summary>A display number no X server here listens on.</summary>
    private static int UnusedDisplayNumber()
    {
        // Counts up from 4700 until neither the server's socket nor its lock file exists: with
        // 4700 taken the answer is 4701.
        for (int n = 4700; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    /// <summary>
    /// Two options times five kinds give ten cases. The kind strings are also the switch labels of
    /// the test below, where a string without a label of its own falls to the device node.
    /// </summary>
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
        // A new folder for each case, so the listing compared below holds just what this case
        // made.
        string dir = Path.Combine(Path.GetTempPath(), "fennel-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "out");
        // Declared outside the try so that the finally can close it after a failed assertion too.
        // It stays open while the game runs.
        System.Net.Sockets.Socket? socket = null;
        try
        {
            string expected;
            switch (what)
            {
                case "fifo": Tool("mkfifo", path); expected = "a named pipe (FIFO)"; break;
                case "socket":
                    socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    // Binding is what creates the socket's entry at the path; no listener is
                    // needed for that.
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                    expected = "a socket";
                    break;
                case "folder": Directory.CreateDirectory(path); expected = "a folder"; break;
                // The message is expected to name the link's target, not the link. That the link
                // itself survives is seen by Describe, which records where it points.
                case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); expected = "a character device"; break;
                default:
                    // A copy of /dev/null's node; only root may make one.
                    if (Environment.UserName != "root") return;
                    Tool("mknod", path, "c", "1", "3");
                    expected = "a character device";
                    break;
            }
            // Taken after the setup and compared after the run: a replaced entry of another kind
            // or a temporary file left beside it would change the text.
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

    /// <summary>
    /// One line for each entry with its name, kind and link target. AttributesToSkip = 0 lists
    /// hidden entries, which the default options leave out, so a leftover dot file shows. Sorting
    /// is needed because the order of enumeration is not promised.
    /// </summary>
    private static string Describe(string dir)
        => string.Join("\n", Directory.EnumerateFileSystemEntries(dir, "*", new EnumerationOptions { AttributesToSkip = 0 }).Order(StringComparer.Ordinal)
            .Select(e => $"{Path.GetFileName(e)} {Fennel.Engine.Storage.KindOf(e)} {new FileInfo(e).LinkTarget}"));

    /// <summary>
    /// A tool that fails ends the test here, before the game could be judged on a path that was
    /// never made.
    /// </summary>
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
        // An empty variable counts as unset; then "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        // After -c the next arguments become $0 and $1, here the dotnet host and the dll, quoted
        // so that spaces in a path survive. The argument and the redirection are pasted in bare
        // because the shell must parse them, giving for instance: exec "$0" "$1" --version >&-.
        // With exec the game replaces the shell, so the status read below is the game's own.
        start.ArgumentList.Add($"exec \"$0\" \"$1\" {argument} {redirect}");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(dll);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Both pipes are read from the start, since a child that fills an unread pipe would block
        // and never end.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        Assert.Equal(exitCode, process.ExitCode);
        Assert.DoesNotContain("Unhandled exception", await stderr);
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
        => Run(args, new Dictionary<string, string?>(), Array.Empty<string>());

    private static (int Code, string Stdout, string Stderr) Run(string[] args, IReadOnlyDictionary<string, string?> environment, string[] launcher)
    {
        var game = GameCommand.Line;
        var start = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : game[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
        // Under a launcher the game's own status is written out: xvfb-run's exit says its own trouble
        // (a temporary folder it could not remove) instead.
        const string StatusMark = "fennel-exit=";
        // The shell runs its arguments as a command and then prints the status to standard error.
        // The word "fennel" only fills $0, so "$@" begins with the game's program; the loop after
        // this adds the rest of its command line.
        if (launcher.Length > 0)
            foreach (var a in new[] { "/bin/sh", "-c", "\"$@\"; echo " + StatusMark + "$? >&2", "fennel", game[0] }) start.ArgumentList.Add(a);
        foreach (var a in game.Skip(1).Concat(args)) start.ArgumentList.Add(a);
        // No screen at all: help must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Comes after the two removals, so a DISPLAY chosen by a case holds.
        foreach (var (key, value) in environment) start.Environment[key] = value;
        // The player's data folder is never touched by a test.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "fennel-cli-" + Guid.NewGuid().ToString("N"));
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        string errors = stderr.Result;
        // The last mark counts, because the shell prints it after the game has ended. From
        // "fennel-exit=1" and a line break the text after the mark is cut at the break and read as
        // 1. If the launcher failed before the shell ran there is no mark, and the launcher's own
        // exit code is returned.
        int mark = errors.LastIndexOf(StatusMark, StringComparison.Ordinal);
        if (launcher.Length > 0 && mark >= 0 && int.TryParse(errors[(mark + StatusMark.Length)..].Split('\n')[0].Trim(), out int status))
            return (status, stdout.Result, errors);
        return (process.ExitCode, stdout.Result, errors);
    }
}
