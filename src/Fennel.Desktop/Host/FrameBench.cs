using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fennel.Desktop.Rendering;
using Fennel.Engine;
using Fennel.Game.Course;
using Fennel.Game.Flow;
using Fennel.Game.Run;
using Fennel.Game.Run.Builders;
using Fennel.Game.Save;

namespace Fennel.Desktop.Host;

/// <summary>
/// The window's frame-rate check: the level with the most objects, in its clear form (its course
/// repeated along a long track, the obstacles moving but disarmed, nothing to pick up, so a crowd
/// keeps its size), steered along the level's bot path by a scripted finger and drawn as fast as
/// the machine allows. Each crowd size asked for is timed in turn on a freshly spawned level; the
/// game advances a sixtieth of a second per frame whatever the frame took, so every run plays the
/// same. Prints a line per crowd (frames per second, the median and 99th-percentile frame) and,
/// with two crowds or more, last, how the largest crowd's median frame compares with the smallest's.
/// </summary>
public static class FrameBench
{
    /// <summary>The crowds timed when none are named: the usual crowd and a big one.</summary>
    public static readonly IReadOnlyList<int> DefaultCrowds = new[] { 200, 1000 };
    /// <summary>Game time per frame.</summary>
    public const float Step = 1f / 60f;
    /// <summary>Frames from a spawn to the press: the start screen ignores touches for its first 0.75 s.</summary>
    public const int PressFrame = 60;
    /// <summary>Frames left untimed after the press while the crowd speeds up.</summary>
    public const int RampFrames = 60;

    /// <summary>Plays and times the given number of frames for each crowd; returns the exit code.</summary>
    public static int Run(IHostWindow window, World world, IReadOnlyList<IRenderPass> passes, Action? afterTick, int frames, string? screenshotPath, IReadOnlyList<int>? crowds = null)
    {
        crowds ??= DefaultCrowds;
        bool held = false;
        Func<Vector2>? steer = null;
        var scripted = new ScriptedPointerWindow(window, _ => (held, held ? steer?.Invoke() ?? PressPoint(window.RenderSize) : PressPoint(window.RenderSize)));
        var loop = new DesktopLoop(scripted, world, passes) { FixedDelta = Step, Unthrottled = true, AfterTick = afterTick };
        loop.Begin();
        loop.RunFrame(); // the game manager's Start spawns the saved level

        int level = world.RunAsCurrent(() => HeaviestLevel());
        var path = world.RunAsCurrent(() => ClearTrack.Register(world, level));
        var (w, h) = window.RenderSize;
        var medians = new List<(int Crowd, double Median)>();
        var times = new double[frames];
        var ticks = new double[frames];
        foreach (int size in crowds)
        {
            if (loop.ShouldEnd()) break;
            held = false;
            steer = null;
            world.RunAsCurrent(() =>
            {
                // The data folder is the bench's own, so the level shown can be the level played.
                LocalDataManager.Instance.userData.currentLevel = level;
                GameManager.Instance!.SpawnLevel(level);
            });
            for (int f = 0; f < PressFrame && !loop.ShouldEnd(); f++) loop.RunFrame();
            held = true;
            loop.RunFrame(); // the press starts the run
            var crowd = world.RunAsCurrent(() => SceneObject.FindObjectOfType<PlayerManager>());
            int joined = world.RunAsCurrent(() => JoinCrowd(crowd, size - 1));
            steer = () => BotFinger(crowd, path, window.RenderSize);
            for (int f = 0; f < RampFrames && !loop.ShouldEnd(); f++) loop.RunFrame();

            int timed = 0, fewest = int.MaxValue;
            var bodies = new double[frames];
            // Made once: a delegate made every frame would count in the frame's allocations.
            Func<int> bodiesInView = () => BodiesInView(crowd);
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
            int collectionsBefore = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            long last = clock.ElapsedTicks;
            while (timed < frames && !loop.ShouldEnd())
            {
                loop.RunFrame();
                long now = clock.ElapsedTicks;
                ticks[timed] = loop.LastTickMilliseconds;
                times[timed++] = (now - last) * 1000.0 / Stopwatch.Frequency;
                fewest = Math.Min(fewest, crowd.IsAlive() ? crowd!.character.Count : 0);
                bodies[timed - 1] = world.RunAsCurrent(bodiesInView);
                // The bench's own counting is no part of the next frame's time.
                last = clock.ElapsedTicks;
            }
            long allocated = GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore;
            int collections = GC.CollectionCount(0) - collectionsBefore;
            if (timed == 0) break;
            Console.WriteLine(Report(times.AsSpan(0, timed), ticks.AsSpan(0, timed), level, joined + 1, fewest, w, h));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench-frames: crowd {joined + 1}: {Percentile(bodies.AsSpan(0, timed), 0.5):0} bodies drawn (median; fewest {Percentile(bodies.AsSpan(0, timed), 0):0}), {FarBodies(crowd)} of them as the plain far figure in the last frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench-frames: {allocated / timed} bytes allocated per frame, {collections} collections; renderer {Renderer(window)}"));
            medians.Add((joined + 1, Percentile(times.AsSpan(0, timed), 0.5)));
        }
        int exit = loop.Finish(screenshotPath);
        if (medians.Count >= 2) Console.WriteLine(Ratio(medians[0], medians[^1]));
        return exit;
    }

    /// <summary>The last line: the largest crowd's median frame time over the smallest's.</summary>
    public static string Ratio((int Crowd, double Median) small, (int Crowd, double Median) large)
        => string.Create(CultureInfo.InvariantCulture,
            $"bench-frames: crowd {large.Crowd} / crowd {small.Crowd} median frame time {(small.Median > 0 ? large.Median / small.Median : 0):0.00}");

    /// <summary>A crowd's line: frames per second over the whole run, the median and the 99th-percentile frame, and the median game tick.</summary>
    public static string Report(ReadOnlySpan<double> frameMilliseconds, ReadOnlySpan<double> tickMilliseconds, int level, int crowd, int crowdFewest, int width, int height)
    {
        double total = 0;
        foreach (var t in frameMilliseconds) total += t;
        double fps = total > 0 ? frameMilliseconds.Length * 1000.0 / total : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench-frames: level {level} clear, crowd {crowd} (fewest {crowdFewest}), {frameMilliseconds.Length} frames at {width}x{height}: " +
            $"{fps:0.0} fps, 99th percentile {Percentile(frameMilliseconds, 0.99):0.0} ms, median {Percentile(frameMilliseconds, 0.5):0.0} ms " +
            $"(game tick {Percentile(tickMilliseconds, 0.5):0.0} ms)");
    }

    /// <summary>The value below which the given share of the samples fall (nearest rank); 0 for none.</summary>
    public static double Percentile(ReadOnlySpan<double> samples, double share)
    {
        if (samples.Length == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Where the finger goes down: the middle of the window, low enough to leave the HUD alone.</summary>
    public static Vector2 PressPoint((int Width, int Height) size) => new(size.Width * 0.5f, size.Height * 0.6f);

    /// <summary>
    /// The finger that steers the crowd along the level's bot path: the steering target moves by
    /// the runner's sensitivity per window width dragged, from the press in the middle with the
    /// lead on the centre line; it aims ahead by the distance the sideways smoothing lags.
    /// </summary>
    public static Vector2 BotFinger(PlayerManager? crowd, LevelFile path, (int Width, int Height) size)
    {
        var press = PressPoint(size);
        var lead = crowd.IsAlive() ? crowd.horizontalMovement : null;
        if (lead == null || crowd!.character.Count == 0) return press;
        return new Vector2(BotSteering.Finger(path, crowd, lead, press.X, size.Width), press.Y);
    }

    /// <summary>
    /// The level whose template makes the most objects (the later one on a tie). Each template is
    /// built under an inactive holder, where nothing in it wakes, counted and thrown away.
    /// </summary>
    public static int HeaviestLevel()
    {
        var holder = new SceneObject("LevelCount");
        holder.SetActive(false);
        int best = GameManager.LastTemplate, most = -1;
        try
        {
            for (int level = 1; level <= GameManager.LastTemplate; level++)
            {
                var template = Resources.Load<Template>(GameManager.LevelPathPrefix + level);
                if (template == null) continue;
                var built = SceneObject.Instantiate(template, holder.Transform);
                int count = CountObjects(built.Transform);
                SceneObject.DestroyImmediate(built);
                if (count >= most)
                {
                    most = count;
                    best = level;
                }
            }
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
        return best;
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) n += CountObjects(children[i]);
        return n;
    }

    /// <summary>
    /// Makes the crowd up: each ally joins the way a crowd member's touch makes it join, then stands
    /// at once where its slot is, as if the crowd had gathered on the way. Returns how many joined.
    /// </summary>
    public static int JoinCrowd(PlayerManager? crowd, int allies)
    {
        if (!crowd.IsAlive() || crowd!.character.Count == 0) return 0;
        var lead = crowd.character[0].Transform.Position;
        for (int k = 0; k < allies; k++)
        {
            var ally = SceneObject.Instantiate(RunnerPrefab.Ally);
            ally.Transform.Position = lead - new Vector3(0f, 0f, 1f);
            var movement = ally.GetComponent<HorizontalMovement>()!;
            CollisionDetector.Recruit(movement);
            ally.Transform.Position = crowd.Formation.SlotPosition(movement.Slot, movement.xAxisConstrains);
        }
        return allies;
    }

    /// <summary>
    /// The crowd's bodies the renderer draws: members whose body lies in the main camera's view
    /// (the rest are left out whole, with their parts).
    /// </summary>
    public static int BodiesInView(PlayerManager? crowd)
    {
        var camera = Camera.Main;
        if (!crowd.IsAlive() || camera == null) return 0;
        int n = 0;
        var members = crowd!.character;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.ActiveInHierarchy && camera.MaySee(m.Transform.Position + new Vector3(0f, 1f, 0f), 1.2f)) n++;
        }
        return n;
    }

    private static int FarBodies(PlayerManager? crowd)
    {
        if (!crowd.IsAlive()) return 0;
        int n = 0;
        foreach (var m in crowd!.character)
            if (m.GetComponent<RunnerDetail>() is { IsFar: true }) n++;
        return n;
    }

    private static string Renderer(IHostWindow window)
        => window is RaylibWindow raylib ? $"{raylib.Renderer ?? "unknown"}{(raylib.Multisampled ? ", multisampled" : "")}" : "unknown";
}
