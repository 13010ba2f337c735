using Fennel.Desktop.Audio;
using Fennel.Desktop.Demo;
using Fennel.Desktop.Host;
using Fennel.Desktop.Rendering;
using Fennel.Engine;
using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.UI;

namespace Fennel.Desktop;

/// <summary>Opens the window, builds the world's content and runs the frame loop.</summary>
public static class Program
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    public static int Main(string[] args)
    {
        // A windowed Windows build has no console of its own: first find where its output goes.
        if (OperatingSystem.IsWindows()) WindowsConsole.Connect(Storage.DefaultDataPath());
        // A closed standard output or error must not crash the start.
        StandardStreams.Guard();
        var options = LaunchOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptions.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine("Fennel " + BuildVersion.Of(typeof(Program).Assembly));
            return 0;
        }

        // Asked-for outputs go only over a regular file or to a new path: refused now, before anything runs.
        foreach (var (option, path) in new[] { ("--screenshot", options.ScreenshotPath), ("--ui-map", options.UiMapPath) })
        {
            if (path != null && OutputFile.Problem(path) is { } problem)
            {
                Console.Error.WriteLine($"{option}: will not write {path}: {problem}; it is left as it is.");
                return 2;
            }
        }

        // A timed run and a screen opened with sample values play the game for real: they get a
        // throw-away data folder, so they never touch the player's progress.
        string? scratchData = null;
        if (options.BenchFrames != null || options.Panel != null)
        {
            scratchData = Path.Combine(Path.GetTempPath(), "fennel-scratch-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratchData);
            Storage.PersistentDataPath = scratchData;
        }
        // One copy per data folder: two would each overwrite the other's progress.
        int lockExit = 0;
        using var folderLock = scratchData == null ? LockDataFolder(out lockExit) : null;
        if (lockExit != 0) return lockExit;
        // Checked before every save: deleting the folder (or its lock file) must not let a second copy in unseen.
        DataFolderLock.Current = folderLock;
        // A later launch on this folder brings this window to the front instead of opening another.
        string? frontProblem = null;
        using var front = folderLock != null ? FrontRequests.Listen(Storage.PersistentDataPath, out frontProblem) : null;
        // Said once; the game runs on without the channel.
        if (frontProblem != null) Console.Error.WriteLine($"[Warning] {char.ToUpperInvariant(frontProblem[0])}{frontProblem[1..]}.");

        // The window library cannot survive a missing display: ask the display first.
        if (DisplayProbe.Check(out string displayProblem) != DisplayProbe.Outcome.Usable)
        {
            Console.Error.WriteLine(displayProblem);
            if (scratchData != null) TryDelete(scratchData);
            return 1;
        }

        // From here on, a logout, Ctrl+C or a closed terminal ends the game like its close button.
        RaylibWindow? window = null;
        // Not disposed at the end: a signal that comes while the process winds down after Main is held too.
        var signals = QuitSignals.Listen(() => window?.Interrupt(), Console.Error);
        using var opened = RaylibWindow.Open(WindowWidth, WindowHeight, "Fennel");
        DisplayProbe.Release();
        if (opened == null)
        {
            Console.Error.WriteLine(DisplayProbe.WindowFailedMessage);
            if (scratchData != null) TryDelete(scratchData);
            return 1;
        }
        window = opened;

        // The player's dice differ from one launch to the next; tests and tools seed theirs.
        var world = new World { Random = new Random() };
        world.Log.Sink = WriteLog;
        var size = window.RenderSize;
        world.Screen.Width = size.Width;
        world.Screen.Height = size.Height;
        // Before the game is built: it sets its frame rate and quality from these as it starts.
        DesktopLoop.ReadDeviceFacts(window, world);
        using var audio = new RaylibAudioBackend(message => world.Log.Write(LogLevel.Warning, message));
        world.Audio = audio;

        // Far runners are drawn as cards where edges are not multisampled anyway (a card's edge cannot
        // be): that is a software renderer, which shades corners on one thread and gains the most by it.
        var scene = new SceneRenderer(cards: options.FigureCards ?? !window.Multisampled);
        var passes = new List<IRenderPass> { scene, new UiRenderer(scene), new FrameRateLabel() };
        try
        {
            if (options.Demo) DemoScene.Build(world);
            else GameBoot.Start(world);
            if (options.BenchFrames is int frames)
            {
                // The timed run has its own loop and nothing worth saving: a signal stops it at once, as before.
                signals.Dispose();
                return FrameBench.Run(window, world, passes, audio.Update, frames, options.ScreenshotPath, options.Crowds);
            }
            var map = options.UiMapPath != null ? new UiMapWriter(options.UiMapPath) : null;
            var showcase = options.Panel != null ? new ShowcaseOpener(world, options.Panel) : null;
            using var awake = ScreenAwake.ForThisSystem() is { } saver ? new ScreenAwake(saver) : null;
            var loop = new DesktopLoop(window, world, passes)
            {
                Signals = signals,
                Front = front,
                Awake = awake,
                MenuOpen = () => world.RunAsCurrent(MenuHeld),
                OverPressable = () => world.RunAsCurrent(MouseOverPressable),
                AfterTick = () =>
                {
                    audio.Update();
                    showcase?.AfterTick();
                    map?.AfterTick(world, window.RenderScale);
                },
            };
            int exitCode = loop.Run(options);
            return showcase?.Finish(exitCode) ?? exitCode;
        }
        finally
        {
            // GPU resources go before the window that owns the context.
            foreach (var pass in passes) pass.Dispose();
            if (scratchData != null) TryDelete(scratchData);
            if (Storage.FallbackFolder is { } fallback) TryDelete(fallback);
        }
    }

    /// <summary>Exit status of a copy started on a data folder another copy is using.</summary>
    public const int FolderInUseExit = 3;

    /// <summary>
    /// Takes the data folder for this process. Another running copy makes this one leave at once,
    /// touching no file, after asking that copy to bring its window to the front; a folder that cannot be locked at all lets the game run, and the save owner
    /// finds out whether it can save there.
    /// </summary>
    private static DataFolderLock? LockDataFolder(out int exitCode)
    {
        exitCode = 0;
        string folder = Storage.PersistentDataPath;
        // No folder to keep (no home): saving is off, and there is nothing for a second copy to overwrite.
        if (Storage.DataFolderProblem != null) return null;
        switch (DataFolderLock.TryAcquire(folder, out var held, out string problem))
        {
            case DataFolderLock.Outcome.Acquired:
                return held;
            case DataFolderLock.Outcome.InUse:
                Console.Error.WriteLine($"Another copy of the game is already running with the data folder {folder}.");
                // Opened again from the desktop, where nobody reads that line: the running copy comes forward.
                FrontRequests.Ask(folder, FrontRequests.AskTimeout);
                exitCode = FolderInUseExit;
                return null;
            default:
                Console.Error.WriteLine($"[Warning] Could not lock the data folder {folder} ({problem}); running without the single-copy check.");
                return null;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the scratch data folder {folder}: {e.Message}");
        }
    }

    // Read once a frame with the world current: the pause menu holds the game (an ad's hold does not count).
    private static readonly Func<bool> MenuHeld = () => GamePause.Live?.IsHeld(GamePause.MenuReason) == true;
    // The game's interface decides what counts as pressable under the resting mouse; the window shows the hand.
    private static readonly Func<bool> MouseOverPressable = () => PointerHover.OverPressable;

    private static void WriteLog(LogEntry entry) => ConsoleLog.Write(entry, Console.Out, Console.Error);
}
