using System.Globalization;
using Fennel.Game.Save;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Autoplay;

/// <summary>
/// The soak run: a bot plays many levels of the headless game through the pointer, and the command
/// prints each level's outcome and bus handler count, then the totals and the managed memory.
/// Exit 0 when nothing threw, no error was logged, the handlers did not grow and the memory stayed flat.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>Growth of managed memory from the first level to the last still counted as flat, as a share of the first figure…</summary>
    public const double MemoryShare = 0.10;
    /// <summary>…plus this many MB.</summary>
    public const double MemoryFloorMB = 1.0;

    private const string Usage = "usage: autoplay [--levels N] [--seed S] [--fill F] [--blunder P] [--rush P]";

    public static int Run(string[] args)
    {
        var settings = new AutoplaySettings();
        if (!Parse(args, settings, out var problem))
        {
            Console.Error.WriteLine("autoplay: " + problem);
            Console.Error.WriteLine(Usage);
            return 64;
        }

        using var bot = new AutoplayBot(settings);
        long memoryBoot = GC.GetTotalMemory(true);
        long memoryStart = memoryBoot;
        int handlersFirst = -1, handlersLast = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {settings.Levels} levels, seed {settings.Seed}, ad fill {settings.FillRate:0.##}, memory after boot {MB(memoryBoot):F1} MB"));
        long memoryEnd = memoryBoot;
        for (int i = 0; i < settings.Levels; i++)
        {
            var level = bot.PlayLevel();
            memoryEnd = GC.GetTotalMemory(true);
            if (i == 0)
            {
                handlersFirst = level.Handlers;
                // The first level builds what every later one reuses (models, sounds, panels); flat means flat from there.
                memoryStart = memoryEnd;
            }
            handlersLast = level.Handlers;
            Console.WriteLine(Line(level, memoryEnd));
            if (level.Error != null) Console.WriteLine("  " + level.Error.ToString().Replace("\n", "\n  ", StringComparison.Ordinal));
        }
        clock.Stop();

        int reached = LocalDataManager.Instance.userData.currentLevel;
        var (replaced, alive) = bot.ReplacedLevels();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {bot.LostRuns} runs and {bot.LostFights} fights lost, reached level {reached}, {bot.ErrorsLogged} errors logged, {bot.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s, {alive} of {replaced} replaced levels still in memory"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {bot.Bought} fighters bought, {bot.BoughtByVideo} for a video, {bot.Merges} merges ({bot.MissedDrags} missed drags), {bot.UnlockCards} unlock cards, {bot.Videos} videos watched, {bot.Interstitials} interstitials closed"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {bot.Won} won, {bot.Lost} lost, {bot.Exceptions} exceptions, handlers {handlersFirst} -> {handlersLast}, memory {MB(memoryStart):F1} -> {MB(memoryEnd):F1} MB"));

        bool flat = MB(memoryEnd) <= MB(memoryStart) * (1 + MemoryShare) + MemoryFloorMB;
        return bot.Exceptions == 0 && bot.ErrorsLogged == 0 && handlersLast <= handlersFirst && flat ? 0 : 1;
    }

    private static string Line(AutoplayLevel l, long memory)
    {
        string outcome = l.Outcome switch
        {
            AutoplayOutcome.Won => "won",
            AutoplayOutcome.LostRun => "lost run",
            AutoplayOutcome.LostFight => "lost fight",
            _ => "FAILED",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{l.Attempt,4} level {l.Level,3} (course {l.Template,2}): {outcome,-10} {l.Choice,-10} handlers {l.Handlers}, memory {MB(memory):F1} MB, {l.Frames} frames");
    }

    private static double MB(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>Reads the options; false with a reason for an unknown option or a value out of range.</summary>
    public static bool Parse(string[] args, AutoplaySettings settings, out string problem)
        => OptionPairs.Read(args, (name, value) =>
        {
            switch (name)
            {
                case "--levels" when OptionPairs.Levels(value, out int n): settings.Levels = n; return true;
                case "--seed" when OptionPairs.Seed(value, out int s): settings.Seed = s; return true;
                case "--fill" when OptionPairs.Share(value, out double f): settings.FillRate = (float)f; return true;
                case "--blunder" when OptionPairs.Share(value, out double b): settings.Blunder = (float)b; return true;
                case "--rush" when OptionPairs.Share(value, out double r): settings.Rush = (float)r; return true;
                default: return false;
            }
        }, out problem);
}
