using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>
/// Plays level 1 in the real window with the mouse, through the X server, from the start panel to the
/// result panel, and checks a screenshot of every phase. With FENNEL_UPDATE_SCREENSHOTS=1 the
/// screenshots are copied to docs/screenshots for the README; with FENNEL_RECORD_ANIMATION=1 the
/// window is also filmed from the start panel to the result and saved as docs/screenshots/play.gif.
/// </summary>
public class PlayThroughTests
{
    /// <summary>Set to 1 to refresh the README's pictures from this run.</summary>
    public const string UpdateScreenshotsVariable = "FENNEL_UPDATE_SCREENSHOTS";

    /// <summary>Set to 1 to film the play-through into the README's animation.</summary>
    public const string RecordAnimationVariable = "FENNEL_RECORD_ANIMATION";

    /// <summary>The animation's size: half the window's, small enough for a README.</summary>
    private const int AnimationWidth = 270, AnimationHeight = 480;
    private const long AnimationMaxBytes = 3_000_000;

    /// <summary>While filming, how long the start panel, the merge board and the result stay on screen
    /// before the play goes on, so each can be seen in the animation.</summary>
    private static readonly TimeSpan FilmedPhaseHold = TimeSpan.FromSeconds(2);

    // Generous: a loaded machine may draw the window at a few frames a second.
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan PhaseTimeout = TimeSpan.FromSeconds(240);
    private static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan RunShotAfter = TimeSpan.FromSeconds(2.5);
    /// <summary>Between two looks at the steer cue: the map is rewritten every few frames.</summary>
    private static readonly TimeSpan SteerPause = TimeSpan.FromMilliseconds(40);

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fennel-play-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _shots = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _filming = Environment.GetEnvironmentVariable(RecordAnimationVariable) == "1";
    private readonly List<(string Phase, int FirstFrame)> _phases = new();
    private XSession? _game;
    private WindowRecorder? _recorder;
    private string _mapPath = "";

    public PlayThroughTests(ITestOutputHelper output) => _output = output;

    [WindowPlayFact]
    public void PlaysLevelOneWithTheMouseFromTheStartPanelToTheResult()
    {
        Directory.CreateDirectory(_dir);
        bool passed = false;
        try
        {
            _mapPath = Path.Combine(_dir, "ui.json");
            // A data folder of its own: a first launch on level 1, and the player's save untouched.
            var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "data") };
            _game = XSession.Start(_dir, environment, StartTimeout, "--ui-map", _mapPath);
            var game = _game;

            // The start panel: a touch anywhere starts the run once its short lock is over.
            var map = WaitForMap(m => m.Has("start"), StartTimeout, "the start panel");
            var window = map.Window;
            Capture("start", StartTimeout, image => CommonChecks(image));
            if (_filming) _recorder = new WindowRecorder(game, Path.Combine(_dir, "film"));
            Film("start", hold: true);
            RepeatUntil(() => game.Click(new Vector2(window.X / 2, window.Y * 0.6f)),
                m => !m.Has("start"), TimeSpan.FromSeconds(2), StartTimeout, "the run to start after a click");

            // The run: a finger held down and moved across as the game's own bots steer, to where the
            // map's steer cue says the crowd keeps to the level's bot path, until the finish.
            float height = window.Y * 0.7f;
            var finger = new Vector2(window.X / 2, height);
            var watch = Stopwatch.StartNew();
            int looks = 0;
            bool runShot = false;
            UiMap? seen = null;
            Film("run");
            game.MoveTo(finger);
            game.Press();
            try
            {
                while (watch.Elapsed < PhaseTimeout)
                {
                    seen = UiMap.TryRead(_mapPath);
                    if (seen != null && (seen.Has("fight") || seen.Has("runLost") || seen.Has("lose"))) break;
                    if (seen != null && seen.Has("steer"))
                    {
                        var to = new Vector2(Math.Clamp(seen.CenterOf("steer").X, 1f, window.X - 1f), height);
                        if (MathF.Abs(to.X - finger.X) >= 1f)
                        {
                            game.MoveTo(to);
                            finger = to;
                        }
                    }
                    Thread.Sleep(SteerPause);
                    // A little way in (or, when the machine is slow, a few seconds in), the crowd has
                    // grown and the course is in full swing.
                    if (!runShot && (++looks >= 40 || watch.Elapsed >= RunShotAfter))
                    {
                        Capture("run", PictureTimeout, RunProblem);
                        runShot = true;
                    }
                    Assert.False(game.HasExited, "the game ended during the run\n" + game.Output);
                }
            }
            finally
            {
                game.Release();
            }
            Assert.True(seen != null && seen.Has("fight"),
                $"the run did not reach the merge board within {PhaseTimeout.TotalSeconds} s: {seen?.Text}\n{game.Output}");

            // The merge board, then the fight button.
            var fight = seen!["fight"];
            Film("merge");
            Capture("merge", PictureTimeout, image => MergeProblem(image, fight));
            Film(null, hold: true);
            RepeatUntil(() => game.Click(fight.Center), m => !m.Has("fight"), TimeSpan.FromSeconds(3), PictureTimeout, "the fight to start after pressing FIGHT!");
            Film("fight");
            // Not a wait for the game: it lets the armies close in, so the picture shows the fight itself.
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
            Capture("fight", PictureTimeout, image => FightProblem(image, fight));

            // The result panel.
            var result = WaitForMap(m => m.Has("win") || m.Has("lose"), PhaseTimeout, "the result panel");
            string card = result.Has("win") ? "win" : "lose";
            Film("result");
            _output.WriteLine($"{_clock.Elapsed.TotalSeconds,5:F1} s  level 1 ended: {card}");
            // A won level shows its plain claim button a moment after the card; the picture waits for its label.
            var claimX1 = card == "win" ? WaitForMap(m => m.Has("claimX1"), PictureTimeout, "the claim button")["claimX1"] : (Fennel.Engine.Rect?)null;
            Capture("result", PictureTimeout, image => ResultProblem(image, claimX1));
            Film(null, hold: true);
            _recorder?.Stop();

            // Claiming the reward (and closing the ad between levels) goes on to the next level's start panel.
            if (card == "win")
            {
                RepeatUntil(() => ClickFirstShowing("adClose", "claimX1"),
                    m => m.Has("start") && !m.Has("win") && !m.Has("ad"), TimeSpan.FromSeconds(3), PhaseTimeout, "the next level after claiming the reward");
                _output.WriteLine($"{_clock.Elapsed.TotalSeconds,5:F1} s  the next level's start panel");
            }

            Assert.DoesNotContain("Unhandled exception", game.Output);
            Assert.DoesNotContain("[Error]", game.Output);
            SaveForReadme();
            SaveAnimation();
            passed = true;
        }
        finally
        {
            _recorder?.Dispose();
            _game?.Dispose();
            if (passed) Directory.Delete(_dir, recursive: true);
            else _output.WriteLine($"screenshots and the ui map kept in {_dir}");
        }
    }

    // ------------------------------------------------------------------ phase checks

    /// <summary>What every phase shows: a full picture and the level and coin labels in the top bar.</summary>
    private string? CommonChecks(PngImage image)
    {
        var stats = PictureStats.Of(image);
        if (stats.DistinctColors <= 300) return "the picture looks blank: " + stats;
        var bar = PictureStats.Region(image, 0, 0, image.Width, image.Height / 12);
        if (bar.LightShare <= 0.01 || bar.DarkShare <= 0.05) return "no HUD labels in the top bar: " + bar;
        return null;
    }

    private string? RunProblem(PngImage image)
    {
        if (CommonChecks(image) is { } problem) return problem;
        double track = PhaseCues.Share(image, 0.3, 0.4, 0.7, 0.8, PhaseCues.IsTrack);
        double cells = PhaseCues.Share(image, 0.1, 0.45, 0.9, 0.75, PhaseCues.IsCell);
        if (track < 0.4) return $"no track in the middle of the run: {track:P0} track colours";
        if (cells > 0.05) return $"the run shows board cells: {cells:P0}";
        return null;
    }

    private string? MergeProblem(PngImage image, Fennel.Engine.Rect fight)
    {
        if (CommonChecks(image) is { } problem) return problem;
        double cells = PhaseCues.Share(image, 0.1, 0.45, 0.9, 0.75, PhaseCues.IsCell);
        double green = GreenIn(image, fight);
        if (cells < 0.15) return $"no board cells on the merge board: {cells:P0}";
        if (green < 0.4) return $"no fight button: {green:P0} green in its box";
        return null;
    }

    private string? FightProblem(PngImage image, Fennel.Engine.Rect fight)
    {
        if (CommonChecks(image) is { } problem) return problem;
        double green = GreenIn(image, fight);
        double cells = PhaseCues.Share(image, 0.1, 0.45, 0.9, 0.75, PhaseCues.IsCell);
        if (green > 0.15) return $"the fight button is still showing: {green:P0} green in its box";
        if (cells < 0.05) return $"the arena is not in view: {cells:P0} board cells";
        return null;
    }

    private string? ResultProblem(PngImage image, Fennel.Engine.Rect? claimX1)
    {
        if (CommonChecks(image) is { } problem) return problem;
        double card = PhaseCues.CommonestColourShare(image, 0.2, 0.3, 0.8, 0.45);
        if (card < 0.5) return $"no result card over the centre: its commonest colour covers {card:P0}";
        if (claimX1 is { } box)
        {
            var label = PictureStats.Region(image, (int)box.X, (int)box.Y, (int)box.XMax, (int)box.YMax);
            if (label.DarkShare < 0.004) return $"the claim button's label has not shown: {label}";
        }
        return null;
    }

    private static double GreenIn(PngImage image, Fennel.Engine.Rect box)
        => PhaseCues.ShareIn(image, (int)box.X, (int)box.Y, (int)box.XMax, (int)box.YMax, PhaseCues.IsButtonGreen);

    // ------------------------------------------------------------------ waiting and capturing

    /// <summary>Photographs the window until the picture passes its check, and keeps the passing one.</summary>
    private void Capture(string name, TimeSpan timeout, Func<PngImage, string?> problemOf)
    {
        string path = Path.Combine(_dir, name + ".png");
        var watch = Stopwatch.StartNew();
        string? problem;
        do
        {
            var image = _game!.Screenshot(path);
            problem = problemOf(image);
            if (problem == null)
            {
                _output.WriteLine($"{_clock.Elapsed.TotalSeconds,5:F1} s  {name}: {image.Width}x{image.Height}, {PictureStats.Of(image)}");
                _shots.Add(path);
                return;
            }
            Assert.False(_game.HasExited, $"the game ended while waiting for the {name} picture\n{_game.Output}");
            Thread.Sleep(Poll);
        } while (watch.Elapsed < timeout);
        Assert.Fail($"the {name} screenshot never showed its phase within {timeout.TotalSeconds} s: {problem}\n{UiMap.TryRead(_mapPath)?.Text}\n{_game.Output}");
    }

    private UiMap WaitForMap(Func<UiMap, bool> condition, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        UiMap? map;
        do
        {
            map = UiMap.TryRead(_mapPath);
            if (map != null && condition(map)) return map;
            Assert.False(_game!.HasExited, $"the game ended while waiting for {what}\n{_game.Output}");
            Thread.Sleep(Poll);
        } while (watch.Elapsed < timeout);
        Assert.Fail($"no {what} within {timeout.TotalSeconds} s{LastLook()}: {map?.Text}\n{_game!.Output}");
        return map!;
    }

    /// <summary>Does something, then waits a while for its effect; again and again until it shows.</summary>
    private void RepeatUntil(Action act, Func<UiMap, bool> done, TimeSpan each, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        int attempts = 0;
        while (watch.Elapsed < timeout)
        {
            act();
            attempts++;
            var tryWatch = Stopwatch.StartNew();
            while (tryWatch.Elapsed < each)
            {
                if (UiMap.TryRead(_mapPath) is { } map && done(map))
                {
                    _output.WriteLine($"{_clock.Elapsed.TotalSeconds,5:F1} s  {what}: {attempts} attempt(s)");
                    return;
                }
                Assert.False(_game!.HasExited, $"the game ended while waiting for {what}\n{_game.Output}");
                Thread.Sleep(Poll);
            }
        }
        Assert.Fail($"no {what} within {timeout.TotalSeconds} s{LastLook()}: {UiMap.TryRead(_mapPath)?.Text}\n{_game!.Output}");
    }

    /// <summary>Clicks the first of the named elements that is showing, if any.</summary>
    private void ClickFirstShowing(params string[] names)
    {
        if (UiMap.TryRead(_mapPath) is not { } map) return;
        foreach (var name in names)
        {
            if (!map.Has(name)) continue;
            _game!.Click(map.CenterOf(name));
            return;
        }
    }

    /// <summary>Photographs the window as a test gives up, so the failure can be seen; says where it went.</summary>
    private string LastLook()
    {
        string path = Path.Combine(_dir, "failure.png");
        try
        {
            _game!.Screenshot(path);
            return $" (the window then: {path})";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "";
        }
    }

    private void SaveForReadme()
    {
        if (Environment.GetEnvironmentVariable(UpdateScreenshotsVariable) != "1") return;
        string target = ScreenshotsFolder();
        foreach (var shot in _shots) File.Copy(shot, Path.Combine(target, Path.GetFileName(shot)), overwrite: true);
        _output.WriteLine($"screenshots saved to {target}");
    }

    // ------------------------------------------------------------------ the animation

    /// <summary>
    /// While filming: notes where a phase begins in the film (a null phase marks nothing) and, with
    /// <paramref name="hold"/>, leaves the screen as it is for a moment so the animation shows it.
    /// </summary>
    private void Film(string? phase, bool hold = false)
    {
        if (_recorder == null) return;
        if (phase != null) _phases.Add((phase, _recorder.Count));
        if (hold) Thread.Sleep(FilmedPhaseHold);
    }

    private void SaveAnimation()
    {
        if (_recorder == null) return;
        _recorder.Stop();
        int total = _recorder.Count;
        // Each phase must have been on film long enough to be seen: a second's worth of pictures at least.
        for (int i = 0; i < _phases.Count; i++)
        {
            int frames = (i + 1 < _phases.Count ? _phases[i + 1].FirstFrame : total) - _phases[i].FirstFrame;
            _output.WriteLine($"film: {_phases[i].Phase}, {frames} pictures");
            Assert.True(frames >= WindowRecorder.FramesPerSecond / 2,
                $"the {_phases[i].Phase} phase got only {frames} pictures: the window could not be filmed fast enough here");
        }
        string target = Path.Combine(ScreenshotsFolder(), "play.gif");
        string draft = Path.Combine(_dir, "play.gif");
        long bytes = _recorder.SaveAnimation(draft, AnimationWidth, AnimationHeight, FastForwardFight(total));
        _output.WriteLine($"film: {total} pictures, {bytes / 1024} KiB");
        Assert.True(bytes <= AnimationMaxBytes, $"the animation is {bytes / 1024} KiB, more than a README should carry ({AnimationMaxBytes / 1000} kB)");
        File.Copy(draft, target, overwrite: true);
        _output.WriteLine($"animation saved to {target}");
    }

    /// <summary>Seconds of the fight the animation shows at its own pace; the rest plays twice as fast.</summary>
    private const int FightAtPaceSeconds = 3;

    // A fight can run ten seconds or more, more than the rest of the level together: after its first
    // seconds every other picture is left out, so it plays on at double speed.
    private Func<int, bool> FastForwardFight(int total)
    {
        int phase = _phases.FindIndex(p => p.Phase == "fight");
        if (phase < 0) return _ => true;
        int from = _phases[phase].FirstFrame + FightAtPaceSeconds * WindowRecorder.FramesPerSecond;
        int to = phase + 1 < _phases.Count ? _phases[phase + 1].FirstFrame : total;
        return i => i < from || i >= to || (i - from) % 2 == 0;
    }

    private static string ScreenshotsFolder()
    {
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Fennel.slnx"))) root = Path.GetDirectoryName(root);
        Assert.True(root != null, "the repository root (Fennel.slnx) is not above the test build");
        string target = Path.Combine(root!, "docs", "screenshots");
        Directory.CreateDirectory(target);
        return target;
    }
}
