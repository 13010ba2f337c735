using System.Diagnostics;
using System.Numerics;
using System.Text;

namespace Fennel.Desktop.Tests;

/// <summary>
/// The real executable running on an X server (the current DISPLAY, or a private one from xvfb-run),
/// driven through the server the way a player's mouse would be: xdotool moves, presses and releases,
/// imagemagick's import photographs the window. Disposing it ends the game and its server.
/// </summary>
public sealed class XSession : IDisposable
{
    /// <summary>How long one xdotool or import call may take on a loaded machine.</summary>
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<string, string> _display = new();
    private string _gamePid = "";

    private XSession(Process process) => _process = process;

    /// <summary>The X id of the game's window.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>Everything the game (and xvfb-run) printed so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The display the game runs on and the key to it: what another client needs to connect.</summary>
    public (string Display, string? Authority) Server => (_display["DISPLAY"], _display.TryGetValue("XAUTHORITY", out var a) && a.Length > 0 ? a : null);

    /// <summary>Runs an X tool on the game's display (xset, xdotool …); fails the test if it fails.</summary>
    public string RunTool(string name, params string[] args) => Tool(name, args);

    /// <summary>True once the game process has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? MissingTools()
    {
        if (Display.Launcher == null) return "no DISPLAY and no xvfb-run (apt-get install xvfb xauth)";
        if (Display.FindOnPath("xdotool") == null) return "no xdotool on the PATH (apt-get install xdotool)";
        if (Display.FindOnPath("import") == null) return "no import on the PATH (apt-get install imagemagick)";
        return null;
    }

    /// <summary>The window manager the desktop tests run the game under.</summary>
    public const string WindowManager = "openbox";

    /// <summary>Why a test under a window manager cannot run here, or null when it can.</summary>
    public static string? MissingWindowManagerTools()
    {
        // Always a private server: starting a window manager on someone's own display would replace theirs.
        if (Display.FindOnPath("xvfb-run") == null) return "no xvfb-run (apt-get install xvfb xauth)";
        if (Display.FindOnPath(WindowManager) == null) return "no openbox on the PATH (apt-get install openbox)";
        if (Display.FindOnPath("wmctrl") == null) return "no wmctrl on the PATH (apt-get install wmctrl)";
        if (Display.FindOnPath("xprop") == null || Display.FindOnPath("xmessage") == null) return "no xprop or xmessage on the PATH (apt-get install x11-utils)";
        if (Display.FindOnPath("xrdb") == null) return "no xrdb on the PATH (apt-get install x11-xserver-utils)";
        if (Display.FindOnPath("xdotool") == null) return "no xdotool on the PATH (apt-get install xdotool)";
        if (Display.FindOnPath("import") == null) return "no import on the PATH (apt-get install imagemagick)";
        return null;
    }

    /// <summary>The process id of the game itself (not of the launcher around it).</summary>
    public int GamePid => int.Parse(_gamePid, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game's exit code, once it has ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the desktop build with the given arguments and environment, and waits for its window.
    /// The game's own data folder comes from the environment, so a test can hand it a fresh one.
    /// </summary>
    public static XSession Start(string workingDirectory, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
        => Start(workingDirectory, environment, timeout, windowManager: false, args);

    /// <summary>
    /// Like <see cref="Start(string, IReadOnlyDictionary{string, string}, TimeSpan, string[])"/>, but on a
    /// private virtual screen run by a real window manager (<see cref="WindowManager"/>), which
    /// decorates, focuses, minimises and closes the window the way a desktop does.
    /// </summary>
    public static XSession StartUnderWindowManager(string workingDirectory, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
        => Start(workingDirectory, environment, timeout, windowManager: true, args);

    /// <summary>
    /// Like <see cref="StartUnderWindowManager(string, IReadOnlyDictionary{string, string}, TimeSpan, string[])"/>
    /// on a screen of the given size (for example "2560x1600x24"), with X resources loaded by xrdb
    /// before the game starts (for example "Xft.dpi: 192", a doubled desktop).
    /// </summary>
    public static XSession StartOnScreenUnderWindowManager(string workingDirectory, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, string screen, string resources, params string[] args)
        => Start(workingDirectory, environment, timeout, windowManager: true, args, screen, resources);

    private static XSession Start(string workingDirectory, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, bool windowManager, string[] args,
        string screen = "1280x1024x24", string? resources = null)
    {
        string displayFile = Path.Combine(workingDirectory, "display.env");
        // A file left by an earlier game in the same folder would name its display and process.
        File.Delete(displayFile);

        // A small shell step inside the launcher writes down the display it was given, so the
        // tools can reach the same server, and its process id, then becomes the game (keeping that id).
        var launcher = windowManager ? new[] { Display.FindOnPath("xvfb-run")!, "-a", "-s", "-screen 0 " + screen } : Display.Launcher!;
        // Under a window manager the step starts it first and waits until it has taken the screen
        // (it names itself on the root window), so the game's window is managed from its first frame.
        string manager = windowManager
            ? WindowManager + " --sm-disable >/dev/null 2>&1 & i=0; until xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id'; do i=$((i+1)); [ $i -gt 200 ] && break; sleep 0.1; done; "
            : "";
        // Loaded once the window manager holds the server open: the server forgets them when its last client leaves.
        if (resources != null) manager += "printf '%s\\n' \"$FENNEL_X_RESOURCES\" | xrdb -nocpp -merge; ";
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "/bin/sh")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        for (int i = 1; i < launcher.Count; i++) start.ArgumentList.Add(launcher[i]);
        if (launcher.Count > 0) start.ArgumentList.Add("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(manager + "printf 'DISPLAY=%s\\nXAUTHORITY=%s\\nPID=%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" \"$$\" > \"$FENNEL_DISPLAY_FILE\"; exec \"$@\"");
        start.ArgumentList.Add("fennel");
        foreach (var a in GameCommand.Line.Concat(args)) start.ArgumentList.Add(a);
        start.Environment["FENNEL_DISPLAY_FILE"] = displayFile;
        if (resources != null) start.Environment["FENNEL_X_RESOURCES"] = resources;
        foreach (var (key, value) in environment) start.Environment[key] = value;

        var session = new XSession(Process.Start(start)!);
        session._process.OutputDataReceived += session.Collect;
        session._process.ErrorDataReceived += session.Collect;
        session._process.BeginOutputReadLine();
        session._process.BeginErrorReadLine();
        try
        {
            session.ReadDisplay(displayFile, timeout);
            session.FindWindow(timeout);
            if (windowManager) session.Activate();
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>How long a click holds the button: the game samples it once a frame, so a press and release
    /// that both land between two frames would never be seen. Long enough for a slow frame or two.</summary>
    public static readonly TimeSpan ClickHold = TimeSpan.FromMilliseconds(250);

    /// <summary>Presses the left button at a window point and lets go there a moment later.</summary>
    public void Click(Vector2 at)
    {
        MoveTo(at);
        Thread.Sleep(ClickHold / 2);
        Press();
        Thread.Sleep(ClickHold);
        Release();
    }

    /// <summary>Moves the pointer to a point of the window (window pixels from its top-left corner).</summary>
    public void MoveTo(Vector2 at)
        => Tool("xdotool", "mousemove", "--window", WindowId, Px(at.X), Px(at.Y));

    /// <summary>Presses the left button where the pointer is.</summary>
    public void Press() => Tool("xdotool", "mousedown", "1");

    /// <summary>Lets go of the left button.</summary>
    public void Release() => Tool("xdotool", "mouseup", "1");

    /// <summary>Presses a key (an X key name such as "Escape", "Tab" or "Return") on the game's window, held as long as a click.</summary>
    public void Key(string name)
    {
        TryTool("xdotool", "windowfocus", "--sync", WindowId);
        Tool("xdotool", "keydown", name);
        Thread.Sleep(ClickHold);
        Tool("xdotool", "keyup", name);
    }

    /// <summary>Taps a key in whichever window has the focus, as briefly as the X server allows (about a millisecond down).</summary>
    public void Tap(string name) => Tool("xdotool", "key", "--delay", "1", name);

    /// <summary>A finger's drag: press at one point, slide there in even steps, lift.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, TimeSpan stepPause)
    {
        MoveTo(from);
        Press();
        Thread.Sleep(stepPause);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(stepPause);
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        Release();
    }

    /// <summary>Photographs the window as the X server shows it, as an 8-bit RGBA PNG.</summary>
    public PngImage Screenshot(string path)
    {
        Tool("import", "-window", WindowId, "PNG32:" + path);
        return PngImage.Read(path);
    }

    /// <summary>
    /// Photographs the window into a file in whatever format its extension names, without reading
    /// it back; returns why it failed, or null. Safe to call from another thread while the test plays.
    /// </summary>
    public string? TryPhotograph(string path)
    {
        var (code, stdout) = TryTool("import", "-window", WindowId, path);
        return code == 0 ? null : $"import failed with {code}: {stdout}";
    }

    // ------------------------------------------------------------------ the window manager's acts

    /// <summary>Asks the window manager to raise and focus the game's window (restoring it when minimised).</summary>
    public void Activate() => Activate(WindowId);

    /// <summary>Asks the window manager to raise and focus a window.</summary>
    public void Activate(string windowId) => Tool("wmctrl", "-i", "-a", windowId);

    /// <summary>Asks the window manager to minimise (iconify) the game's window.</summary>
    public void Minimize() => Tool("xdotool", "windowminimize", WindowId);

    /// <summary>Closes the window the way its title-bar button does: the window manager sends WM_DELETE_WINDOW.</summary>
    public void CloseByWindowManager() => Tool("wmctrl", "-i", "-c", WindowId);

    /// <summary>The X id of the window that has the focus, as the window manager reports it.</summary>
    public string ActiveWindow()
    {
        var (code, stdout) = TryTool("xdotool", "getactivewindow");
        return code == 0 ? stdout.Trim() : "";
    }

    /// <summary>The window manager's word for the game's state: "Normal", "Iconic" or "" when unknown.</summary>
    public string WindowState()
    {
        var (code, stdout) = TryTool("xprop", "-id", WindowId, "WM_STATE");
        if (code != 0) return "";
        foreach (var line in stdout.Split('\n'))
        {
            int at = line.IndexOf("window state:", StringComparison.Ordinal);
            if (at >= 0) return line[(at + "window state:".Length)..].Trim();
        }
        return "";
    }

    /// <summary>The game window's inside (without the window manager's frame): its corner on the screen and its size, as xdotool sees it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Tool("xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n', StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line[(eq + 1)..], out int v)) values[line[..eq]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>A numeric property of the game's window or of the root window (null id), as xprop prints it: _NET_FRAME_EXTENTS, _NET_WORKAREA…</summary>
    public int[] CardinalProperty(string? windowId, string property)
    {
        var (code, stdout) = windowId == null ? TryTool("xprop", "-root", property) : TryTool("xprop", "-id", windowId, property);
        int eq = stdout.IndexOf('=');
        if (code != 0 || eq < 0) return Array.Empty<int>();
        return stdout[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The managed windows from the bottom of the stack to the top, as the window manager reports them (_NET_CLIENT_LIST_STACKING).</summary>
    public IReadOnlyList<long> StackingOrder()
    {
        var (code, stdout) = TryTool("xprop", "-root", "_NET_CLIENT_LIST_STACKING");
        int at = stdout.IndexOf('#');
        if (code != 0 || at < 0) return Array.Empty<long>();
        return stdout[(at + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(WindowNumber).ToArray();
    }

    /// <summary>An X window id as xprop (hexadecimal) or xdotool (decimal) writes it, as a number.</summary>
    public static long WindowNumber(string id)
        => id.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? long.Parse(id[2..], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture)
            : long.Parse(id, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The window manager's states of the game's window (_NET_WM_STATE: above, full screen…), as atom names.</summary>
    public string WindowStateAtoms()
    {
        var (code, stdout) = TryTool("xprop", "-id", WindowId, "_NET_WM_STATE");
        return code == 0 ? stdout : "";
    }

    /// <summary>The size of the first icon the window gives the window manager (_NET_WM_ICON), or (0, 0) without one.</summary>
    public (int Width, int Height) IconSize()
    {
        var (code, stdout) = TryTool("xprop", "-id", WindowId, "-notype", "32c", "_NET_WM_ICON");
        int eq = stdout.IndexOf('=');
        if (code != 0 || eq < 0) return (0, 0);
        var numbers = stdout[(eq + 1)..].Split(',', 3, StringSplitOptions.TrimEntries);
        return numbers.Length >= 2 && int.TryParse(numbers[0], out int w) && int.TryParse(numbers[1], out int h) ? (w, h) : (0, 0);
    }

    /// <summary>Opens a small window of another program on the same screen and returns it with its X id.</summary>
    public (Process Program, string WindowId) OpenOtherWindow(TimeSpan timeout)
    {
        string title = "other-" + Guid.NewGuid().ToString("N")[..8];
        var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-title", title, "-geometry", "+600+100", "another program" }) start.ArgumentList.Add(a);
        foreach (var (key, value) in _display) start.Environment[key] = value;
        var other = Process.Start(start)!;
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var (code, stdout) = TryTool("xdotool", "search", "--name", "^" + title + "$");
            var ids = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (code == 0 && ids.Length > 0) return (other, ids[^1]);
            if (other.HasExited || DateTime.UtcNow > deadline)
            {
                if (!other.HasExited) other.Kill();
                Assert.Fail($"the other program's window did not show within {timeout.TotalSeconds} s");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>How many times a line has been printed so far.</summary>
    public int Count(string line)
    {
        int n = 0;
        foreach (var printed in Output.Split('\n'))
            if (printed.TrimEnd('\r') == line) n++;
        return n;
    }

    /// <summary>Waits until the game has printed a line at least the given number of times.</summary>
    public void WaitForLine(string line, int times, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Count(line) < times)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"'{line}' was not printed {times} times within {timeout.TotalSeconds} s\n{Output}");
            if (HasExited && Count(line) < times) Assert.Fail($"the game ended (exit {ExitCode}) before printing '{line}' {times} times\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until the game's ui map (written by <c>--ui-map</c>) meets the condition, and returns it.</summary>
    public UiMap WaitForMap(string path, Func<UiMap, bool> condition, string what, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            if (UiMap.TryRead(path) is { } map && condition(map)) return map;
            if (HasExited) Assert.Fail($"the game ended (exit {ExitCode}) before {what}\n{Output}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no {what} within {timeout.TotalSeconds} s: {UiMap.TryRead(path)?.Text}\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for the game to end; false when it is still running after the timeout.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // lets the output readers finish
        return true;
    }

    /// <summary>Processor time the game has used so far, in clock ticks (user and system, from /proc).</summary>
    public long CpuTicks()
    {
        string stat = File.ReadAllText($"/proc/{_gamePid}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
        return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }

    private void Collect(object sender, DataReceivedEventArgs e)
    {
        if (e.Data == null) return;
        lock (_output) _output.AppendLine(e.Data);
    }

    private void ReadDisplay(string file, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            if (File.Exists(file))
            {
                var lines = File.ReadAllLines(file);
                if (lines.Length >= 3)
                {
                    foreach (var line in lines)
                    {
                        int eq = line.IndexOf('=');
                        if (eq <= 0 || eq == line.Length - 1) continue;
                        if (line[..eq] == "PID") _gamePid = line[(eq + 1)..];
                        else _display[line[..eq]] = line[(eq + 1)..];
                    }
                    Assert.True(_display.ContainsKey("DISPLAY"), "the launcher gave the game no DISPLAY\n" + Output);
                    return;
                }
            }
            if (_process.HasExited) Assert.Fail($"the game ended before it reached a display (exit {_process.ExitCode})\n{Output}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no display within {timeout.TotalSeconds} s\n{Output}");
            Thread.Sleep(100);
        }
    }

    private void FindWindow(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            // By process as well as by title: on a shared display another Fennel may be open.
            var (code, stdout) = TryTool("xdotool", "search", "--all", "--pid", _gamePid, "--name", "^Fennel$");
            var first = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (code == 0 && first.Length > 0)
            {
                WindowId = first[0];
                // Without a window manager nothing hands out focus; an unfocused game pauses.
                TryTool("xdotool", "windowfocus", WindowId);
                return;
            }
            if (_process.HasExited) Assert.Fail($"the game ended before its window showed (exit {_process.ExitCode})\n{Output}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no Fennel window within {timeout.TotalSeconds} s\n{Output}");
            Thread.Sleep(250);
        }
    }

    private string Tool(string name, params string[] args)
    {
        var (code, stdout) = TryTool(name, args);
        Assert.True(code == 0, $"{name} {string.Join(' ', args)} failed with {code}: {stdout}\n{Output}");
        return stdout;
    }

    private (int Code, string Output) TryTool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in _display) start.Environment[key] = value;

        using var tool = Process.Start(start)!;
        var stdout = tool.StandardOutput.ReadToEndAsync();
        var stderr = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(ToolTimeout))
        {
            tool.Kill(entireProcessTree: true);
            tool.WaitForExit();
            return (-1, $"timed out after {ToolTimeout.TotalSeconds} s");
        }
        tool.WaitForExit();
        return (tool.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Px(float value) => ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
