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
    /// <summary>Runs the command; exit code 0 when every level is on the curve.</summary>
    public static int Run(string[] args)
    {
        bool markdown = false;
        string? tuneTo = null;
        int levels = 0;
        string? chart = null;
        string? runsTo = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--markdown": markdown = true; break;
                case "--tune" when i + 1 < args.Length: tuneTo = args[++i]; break;
                case "--chart" when i + 1 < args.Length: chart = args[++i]; break;
                case "--runs" when i + 1 < args.Length: runsTo = args[++i]; break;
                case "--levels" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out levels) && levels > 0:
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"balance: unknown option \"{args[i]}\"");
                    Console.Error.WriteLine("usage: balance [--markdown] [--levels N] [--chart <png to write>] [--runs <json to write>] [--tune <level data file to write>]");
                    return 64;
            }
        }
        if (tuneTo != null)
        {
            File.WriteAllText(tuneTo, LevelDataTuner.Tune(new BalanceOptions(), Console.Out));
            Console.WriteLine($"balance: tuned level data written to {tuneTo}; rebuild to fight it");
            return 0;
        }

        var clock = Stopwatch.StartNew();
        var results = BalanceSimulation.Run(new BalanceOptions { Levels = levels });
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
        var (onCurve, summary) = BalanceTable.Summarise(results);
        Console.Write(summary);
        return onCurve == results.Count ? 0 : 1;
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
                foreach (var h in run.Hits ?? Array.Empty<Vector2>())
                    hits.Add(new System.Text.Json.Nodes.JsonArray(Math.Round(h.X, 2), Math.Round(h.Y, 2)));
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
