using System.Globalization;

namespace Fennel.Tools.Bench;

/// <summary>
/// The bench command: runs every scenario on a fresh headless game, prints one line of figures per
/// scenario with "ok" or "OVER", and last the count within budget. Exit code 0 when all are within.
/// Options: <c>--quick</c> (a few frames each, for checking that it runs), <c>--only NAME</c> (scenarios
/// whose name contains NAME).
/// </summary>
public static class BenchCommand
{
    /// <summary>Every scenario, in the order they run.</summary>
    public static IReadOnlyList<BenchScenario> Scenarios() => new BenchScenario[]
    {
        new RunScenario(50, 0.05),
        new RunScenario(1000, 0.25),
        new RunScenario(1000, 0.1, held: true),
        new RunScenario(5000, 0.5, held: true),
        new FightScenario(),
        new SpawnScenario(),
        new SaveScenario(),
    };

    /// <summary>Most the 5,000 held crowd's median frame may cost against the 1,000 one's in the same run: near-linear in the crowd.</summary>
    public const double MaxCrowdScaling = 6.0;

    /// <summary>Runs the command on the console; returns the exit code.</summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command, printing the figures to <paramref name="output"/> and usage errors to <paramref name="error"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var settings = BenchSettings.Full;
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": settings = BenchSettings.Smoke; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                default:
                    error.WriteLine($"bench: unknown option \"{args[i]}\" (options: --quick, --only NAME)");
                    return 64;
            }
        }

        var chosen = new List<BenchScenario>();
        foreach (var scenario in Scenarios())
            if (only == null || scenario.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) chosen.Add(scenario);
        // Nothing measured is not "all within budget".
        if (chosen.Count == 0)
        {
            error.WriteLine($"bench: no scenario is named like \"{only}\"");
            return 64;
        }

        int within = 0, total = 0;
        var held = new Dictionary<int, BenchFigures>();
        foreach (var scenario in chosen)
        {
            var figures = scenario.Run(settings);
            bool ok = scenario.Within(figures);
            total++;
            if (ok) within++;
            output.WriteLine(Line(scenario, figures, ok));
            if (scenario is RunScenario { Held: true } run) held[run.Crowd] = figures;
        }
        // Cost near-linear in the crowd: both crowds measured in the same run, on the same machine load.
        if (held.TryGetValue(1000, out var small) && held.TryGetValue(5000, out var large))
        {
            double ratio = small.Median > 0 ? large.Median / small.Median : double.PositiveInfinity;
            bool ok = ratio <= MaxCrowdScaling;
            total++;
            if (ok) within++;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-12} crowd 5000 held / crowd 1000 held median {1:0.00} [budget {2:0.0}] {3}",
                "scaling", ratio, MaxCrowdScaling, ok ? "ok" : "OVER"));
        }
        output.WriteLine($"bench: {within} of {total} within budget");
        return within == total ? 0 : 1;
    }

    /// <summary>One scenario's figures as printed.</summary>
    public static string Line(BenchScenario scenario, BenchFigures f, bool ok)
    {
        var c = CultureInfo.InvariantCulture;
        var budget = scenario.Budget;
        string alloc = string.Format(c, "bytes/frame median {0} mean {1:0}", f.BytesMedian, f.BytesMean);
        if (budget.NoQuietAllocation)
            alloc += string.Format(c, " (quiet frames {0}: mean {1:0}; event frames {2}: mean {3:0})",
                f.QuietSamples, f.QuietBytesMean, f.Samples - f.QuietSamples, f.EventBytesMean);
        string limit = string.Format(c, "budget {0:0.00}", budget.FrameShare) + (budget.NoQuietAllocation ? ", 0 B quiet" : "")
            + (budget.MaxBytesMean > 0 ? string.Format(c, ", {0:0.0} MB mean", budget.MaxBytesMean / (1024.0 * 1024.0)) : "");
        string note = scenario.Note.Length > 0 ? "; " + scenario.Note : "";
        return string.Format(c, "{0,-12} n={1,-5} median {2:0.0000} p99 {3:0.0000} of a frame, {4}{5} [{6}] {7}",
            scenario.Name, f.Samples, f.Median, f.P99, alloc, note, limit, ok ? "ok" : "OVER");
    }
}
