using System.Diagnostics;
using System.Globalization;

namespace Fennel.Desktop.Tests;

/// <summary>
/// Films the game's window from outside while a test plays it: a background thread photographs the
/// window several times a second, noting when each picture was taken, and <see cref="SaveAnimation"/>
/// turns the pictures into an animated GIF that plays at the speed the game was played.
/// </summary>
public sealed class WindowRecorder : IDisposable
{
    /// <summary>Pictures a second it aims at; a slow machine gets fewer, and the GIF's timing follows the real one.</summary>
    public const int FramesPerSecond = 9;

    private readonly XSession _session;
    private readonly string _dir;
    private readonly List<(string Path, TimeSpan At)> _frames = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private volatile bool _stop;
    private string? _failure;

    public WindowRecorder(XSession session, string dir)
    {
        _session = session;
        _dir = dir;
        Directory.CreateDirectory(dir);
        _thread = new Thread(Record) { IsBackground = true, Name = "window recorder" };
        _thread.Start();
    }

    /// <summary>The pictures taken so far.</summary>
    public int Count
    {
        get { lock (_frames) return _frames.Count; }
    }

    /// <summary>Stops filming and waits for the picture being taken.</summary>
    public void Stop()
    {
        _stop = true;
        _thread.Join();
    }

    public void Dispose() => Stop();

    private void Record()
    {
        var interval = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        var next = _clock.Elapsed;
        while (!_stop && !_session.HasExited)
        {
            var at = _clock.Elapsed;
            // MIFF: ImageMagick's own format, written without compressing, so the picture is quick to take.
            string path = Path.Combine(_dir, $"frame-{Count:D4}.miff");
            string? problem = _session.TryPhotograph(path);
            if (problem == null)
            {
                lock (_frames) _frames.Add((path, at));
            }
            else if (!_session.HasExited)
            {
                _failure ??= problem;
            }
            next += interval;
            var wait = next - _clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else next = _clock.Elapsed; // behind: take the next one at once, without trying to catch up
        }
    }

    /// <summary>
    /// Writes the pictures as a looping GIF of the given size, each shown as long as it was on screen,
    /// and returns the file's size in bytes. Pictures <paramref name="keep"/> refuses (by index) are left
    /// out while the others keep their own time on screen, so the stretch they came from plays faster.
    /// </summary>
    public long SaveAnimation(string gifPath, int width, int height, Func<int, bool>? keep = null)
    {
        Stop();
        List<(string Path, TimeSpan At)> frames;
        lock (_frames) frames = new(_frames);
        Assert.True(frames.Count >= 2, $"the recorder took {frames.Count} picture(s){(_failure != null ? ": " + _failure : "")}");

        var script = new List<string> { "-loop", "0" };
        for (int i = 0; i < frames.Count; i++)
        {
            if (keep != null && i + 1 < frames.Count && !keep(i)) continue;
            // The last picture stays a little longer, so the loop does not jump straight back to the start.
            var shown = i + 1 < frames.Count ? frames[i + 1].At - frames[i].At : TimeSpan.FromSeconds(1.5);
            int centiseconds = Math.Max(2, (int)Math.Round(shown.TotalMilliseconds / 10));
            script.Add("-delay");
            script.Add(centiseconds.ToString(CultureInfo.InvariantCulture));
            script.Add(frames[i].Path);
        }
        // One palette for the whole film, no dithering, and colours within 1 % taken as unchanged:
        // dithered noise and palettes that shift from picture to picture would defeat the GIF's
        // frame-to-frame optimisation, which keeps only what changed.
        script.AddRange(new[]
        {
            "-resize", $"{width}x{height}", "+dither", "-fuzz", "1%", "+remap",
            "-layers", "OptimizeTransparency", gifPath,
        });
        RunConvert(script);
        return new FileInfo(gifPath).Length;
    }

    private static void RunConvert(IEnumerable<string> args)
    {
        // ImageMagick 7 names its tool magick; 6 calls it convert.
        string tool = Display.FindOnPath("magick") ?? Display.FindOnPath("convert") ?? "convert";
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), $"{tool} did not finish assembling the animation in 5 minutes");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed with {process.ExitCode}: {stdout.Result}{stderr.Result}");
    }
}
