/*
 * Turns the arguments into one BalanceOptions and then follows one of four paths, tested in this
 * order: a single worker part, the course check, the level data tuning, or the full simulation.
 * The first three end the command themselves, so a chart or runs file asked for beside them is not
 * written. The full simulation passes one result list to BalanceTable, BalanceChart and RunsJson,
 * and the table's summary decides between exit code 0 and 1. An argument that does not fit returns
 * 64 before any level is played.
 */
using System.Diagnostics;
using System.Globalization;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Balance;

/// <summary>
/// The balance command: plays the economy of every level as an expected player, fights each level
/// with the game's battle code headless and prints one row per level, then the number of levels won.
/// </summary>
public static class BalanceCommand
{
    /// <summary>The command's options.</summary>
    public const string Usage = "balance [--markdown] [--levels N] [--seeds S] [--jobs J] [--aim UNITS] [--lift SECONDS] [--miss SHARE] [--chart PNG] [--runs JSON] [--tune FILE] [--check-courses FILE]";

    /// <summary>Runs the command; exit code 0 when every level is on the curve and the first tries are within their goal.</summary>
    public static int Run(string[] args)
    {
        bool markdown = false;
        string? tuneTo = null;
        // Zero levels stands for "no --levels given". The job count is worked out here from the
        // default seeds, so a later --seeds does not change it; on a single processor 1 / 2 gives
        // 0, which Math.Max raises to 1.
        int levels = 0, seeds = new BalanceOptions().Seeds, jobs = Math.Max(1, Math.Min(seeds + 1, Environment.ProcessorCount / 2));
        string? chart = null;
        string? runsTo = null;
        string? worker = null, output = null, levelData = null, checkCourses = null;
        var defaults = new BalanceOptions();
        float aim = defaults.AimError, lift = defaults.LiftEvery;
        double miss = defaults.MissShare;
        for (int i = 0; i < args.Length; i++)
        {
            // Options that take a value are guarded by this, so one standing last in the list
            // falls through to the default case instead of reading past the end.
            bool more = i + 1 < args.Length;
            switch (args[i])
            {
                case "--markdown": markdown = true; break;
                case "--tune" when more: tuneTo = args[++i]; break;
                case "--chart" when more: chart = args[++i]; break;
                case "--runs" when more: runsTo = args[++i]; break;
                // NumberStyles.None takes digits only, without sign, spaces or separators.
                // TryParse overwrites the variable even when the guard then fails, as with
                // "--levels 0", but the default case returns 64 before that value is used.
                case "--levels" when more && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out levels) && levels > 0:
                    i++;
                    break;
                case "--seeds" when more && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds > 0:
                    i++;
                    break;
                case "--jobs" when more && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs > 0:
                    i++;
                    break;
                // The invariant culture reads "0.5" alike on every machine. Zero is accepted here,
                // while NaN fails the comparison and ends as an unknown option.
                case "--aim" when more && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out aim) && aim >= 0: i++; break;
                case "--lift" when more && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out lift) && lift >= 0: i++; break;
                case "--miss" when more && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out miss) && miss is >= 0 and <= 1: i++; break;
                case BalanceWorkers.WorkerOption when more: worker = args[++i]; break;
                case "--out" when more: output = args[++i]; break;
                case "--check-courses" when more: checkCourses = args[++i]; break;
                // Read during parsing, so a file that cannot be read throws before any of the four
                // paths starts.
                case "--level-data" when more: levelData = File.ReadAllText(args[++i]); break;
                default:
                    Console.Error.WriteLine($"balance: unknown option \"{args[i]}\"");
                    Console.Error.WriteLine("usage: " + Usage);
                    return 64;
            }
        }
        var options = new BalanceOptions { Levels = levels, Seeds = seeds, Jobs = jobs, AimError = aim, LiftEvery = lift, MissShare = miss, LevelData = levelData };
        if (worker != null)
        {
            // A part has no fallback for the number of levels: the 0 of a missing --levels is
            // refused.
            if (output == null || levels <= 0) { Console.Error.WriteLine("balance: a part needs --out and --levels"); return 64; }
            BalanceWorkers.PlayPart(worker, output, options);
            return 0;
        }
        if (checkCourses != null)
        {
            // The check starts after the written courses, so --levels is the last level checked,
            // not a count. The text is complete before WriteAllText opens the file; an exception
            // while checking leaves an earlier file as it was.
            File.WriteAllText(checkCourses, CourseCheck.Write(levels > 0 ? levels : 200, Console.Out));
            Console.WriteLine($"balance: the ways of the later courses written to {checkCourses}; rebuild to play them");
            return 0;
        }
        if (tuneTo != null)
        {
            // The tuner takes its number of levels from the game's level data, so --levels does
            // not shorten it.
            File.WriteAllText(tuneTo, LevelDataTuner.Tune(options, Console.Out));
            Console.WriteLine($"balance: tuned level data written to {tuneTo}; rebuild to fight it");
            return 0;
        }

        var clock = Stopwatch.StartNew();
        var results = BalanceSimulation.Run(options);
        Console.Write(markdown ? BalanceTable.Markdown(results) : BalanceTable.Text(results));
        if (!markdown) Console.WriteLine($"({results.Count} levels simulated in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s)");
        if (chart != null)
        {
            BalanceChart.Write(results, chart);
            Console.WriteLine($"balance: chart written to {chart}");
        }
        if (runsTo != null)
        {
            File.WriteAllText(runsTo, RunsJson(results));
            Console.WriteLine($"balance: runs written to {runsTo}");
        }
        var (onCurve, summary, shareOnGoal) = BalanceTable.Summarise(results);
        Console.Write(summary);
        // Both goals must hold: 29 of 30 levels on the curve gives 1 even when the share of first
        // tries is within its goal. The count of courses that ask for steering is printed but does
        // not enter the exit code.
        return onCurve == results.Count && shareOnGoal ? 0 : 1;
    }

    /// <summary>Every course run as JSON, one entry per level and line with the spots of its hits, for tuning the courses.</summary>
    public static string RunsJson(IReadOnlyList<BalanceLevelResult> results)
    {
        var levels = new System.Text.Json.Nodes.JsonArray();
        foreach (var r in results)
        {
            var lines = new System.Text.Json.Nodes.JsonObject();
            foreach (var run in r.Runs)
            {
                var hits = new System.Text.Json.Nodes.JsonArray();
                // A run without recorded hits gets an empty array, so the "hits" key is present
                // for every run.
                foreach (var h in run.Hits ?? Array.Empty<Vector2>())
                    hits.Add(new System.Text.Json.Nodes.JsonArray(Math.Round(h.X, 2), Math.Round(h.Y, 2)));
                // Keyed by the line's short name; a second run along the same line would replace
                // the first.
                lines[CurveGoals.Name(run.Line)] = new System.Text.Json.Nodes.JsonObject
                {
                    ["finished"] = run.Finished, ["crowd"] = run.Crowd, ["joined"] = run.Joined, ["hits"] = hits,
                };
            }
            levels.Add(new System.Text.Json.Nodes.JsonObject { ["level"] = r.Level, ["runs"] = lines });
        }
        return levels.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}
