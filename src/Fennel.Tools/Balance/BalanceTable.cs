/*
 * Formats the results of a balance run without playing anything itself. Rows turns each result
 * into a row of finished strings, and Text and Markdown lay the same rows out under Headers, so a
 * change to a cell shows in both. The verdict cells come from CurveGoals, which Summarise asks
 * again for its totals, keeping the table and the summary in step. The results must be in level
 * order, because a level's enemy is compared with the entry before it. Numbers are written in the
 * invariant culture.
 */
using System.Globalization;
using System.Text;
using Fennel.Game.Run;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Balance;

/// <summary>Writes the balance results as a plain-text or a Markdown table, one row per level.</summary>
public static class BalanceTable
{
    /// <summary>
    /// The position is the only link between a header, its cell in Rows and the indices in
    /// LeftAligned, so a column added or moved here has to be changed in all three. Text sizes its
    /// width array from this list and would index past its end on a longer row.
    /// </summary>
    private static readonly string[] Headers =
    {
        "lvl", "coins", "bot", "centre", "left", "right", "hands", "landed", "bank", "buys", "reward/price", "player army", "P power",
        "P spread", "enemy army", "E power", "step", "ratio", "fight s", "alone", "newcomer", "first try", "result", "curve", "course",
    };

    // Columns written flush left: the armies and the verdicts.
    private static readonly HashSet<int> LeftAligned = new() { 11, 14, 22, 23, 24 };

    /// <summary>The table's rows as cells.</summary>
    public static List<string[]> Rows(IReadOnlyList<BalanceLevelResult> results)
    {
        var rows = new List<string[]>();
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            var p = r.Planned.Player;
            var e = r.Planned.Enemy;
            // Takes the whole list and an index, not just this result, since the enemy step needs
            // the level before; a filtered list would give other steps.
            var misses = CurveGoals.Misses(results, i);
            var course = CurveGoals.RunMisses(r);
            // The cells follow the order of Headers. A dash marks a value that does not exist,
            // such as the step of the first row or a newcomer on a level without one. Spare allies
            // are set apart only when there are some: 8 landed and 2 spare give "8+2", 8 and none
            // give "8".
            rows.Add(new[]
            {
                Int(r.Level),
                $"{Int(r.CoinsPicked)}/{Int(r.Course.Coins * CoinObject.Worth)}",
                Crowd(r.BotRun, r.Course.Allies),
                Line(r, CourseLine.Centre),
                Line(r, CourseLine.LeftEdge),
                Line(r, CourseLine.RightEdge),
                Hands(r),
                r.Spare > 0 ? $"{Int(r.AlliesLanded)}+{Int(r.Spare)}" : Int(r.AlliesLanded),
                Int((long)r.CoinsAtBoard),
                Int(r.Bought),
                r.Median is { } m ? m.RewardPerPrice.ToString("0.00", CultureInfo.InvariantCulture) : "-",
                p.Describe(),
                Int((long)Math.Round(p.Strength)),
                $"{Int((long)Math.Round(r.PlayerSpread.Least))}-{Int((long)Math.Round(r.PlayerSpread.Most))}",
                e.Describe(),
                Int((long)Math.Round(e.Strength)),
                i == 0 ? "-" : Percent(CurveGoals.Step(results, i) - 1),
                r.Ratio.ToString("0.00", CultureInfo.InvariantCulture),
                r.Planned.Seconds.ToString("0.0", CultureInfo.InvariantCulture),
                r.WithoutAllies.Won ? "won" : "lost",
                r.Newcomer is { } n ? (n.Won ? "won" : "lost") : "-",
                $"{Int(r.FirstTries.Won)}/{Int(r.FirstTries.Made)}",
                Result(r),
                misses.Count == 0 ? "on" : string.Join("; ", misses),
                course.Count == 0 ? "asks" : string.Join("; ", course),
            });
        }
        return rows;
    }

    /// <summary>A run's crowd at the finish over the allies it picked up and the course's (e.g. "9/10/12": 9 runners, lead included, of 10 allies joined out of 12).</summary>
    private static string Crowd(CourseRun run, int allies)
        => run.Finished ? $"{Int(run.Crowd)}/{Int(run.Joined)}/{Int(allies)}" : $"lost/{Int(run.Joined)}/{Int(allies)}";

    // The median player's crowd at the finish, with the least and the most of all the players'.
    private static string Hands(BalanceLevelResult r)
    {
        if (r.Median is not { } m) return "-";
        // A lost run counts as 0 runners in the range. With a median crowd of 9 and other players
        // at 7 and lost, the cell reads "9 (0-9)"; when all the players' counts agree the range is
        // dropped.
        int least = r.Attempts.Min(a => a.Run.Finished ? a.Run.Crowd : 0), most = r.Attempts.Max(a => a.Run.Finished ? a.Run.Crowd : 0);
        string crowd = m.Run.Finished ? Int(m.Run.Crowd) : "lost";
        return least == most ? crowd : $"{crowd} ({Int(least)}-{Int(most)})";
    }

    private static string Line(BalanceLevelResult r, CourseLine line)
    {
        // A dash means that the line was not run at all, "lost" that it was run and did not reach
        // the finish.
        if (r.RunAlong(line) is not { } run) return "-";
        return run.Finished ? Int(run.Crowd) : "lost";
    }

    /// <summary>Won / lost, with the alternative a lost fight was given.</summary>
    public static string Result(BalanceLevelResult r)
    {
        // Tested first, because a lost run of the median player would otherwise be hidden behind
        // the outcome of the fight that was still simulated after it.
        if (r.Median is { RunLost: true } m) return "run lost; " + (m.Planned.Won ? "won" : "lost") + " after it";
        if (r.Planned.Won) return "won";
        // Without an alternative there are two cases: a decided fight is a plain loss with the
        // board full, any other is undecided. With one, the text names the video buys it took,
        // e.g. "lost; won with 2 video buys".
        if (r.Alternative is not { } alt) return r.Planned.Decided ? "lost (board full)" : "undecided";
        string videos = r.VideoBuys == 1 ? "1 video buy" : $"{r.VideoBuys} video buys";
        return alt.Won ? $"lost; won with {videos}" : $"lost; lost with {videos}";
    }

    /// <summary>Levels on the curve, the summary lines printed under the table, and whether the first tries are within their goal.</summary>
    public static (int OnCurve, string Summary, bool FirstTriesOnGoal) Summarise(IReadOnlyList<BalanceLevelResult> results)
    {
        int onCurve = 0, steering = 0;
        for (int i = 0; i < results.Count; i++)
        {
            if (CurveGoals.Misses(results, i).Count == 0) onCurve++;
            if (CurveGoals.RunMisses(results[i]).Count == 0) steering++;
        }
        var (won, made) = CurveGoals.FirstTries(results);
        // The share is over attempts, not levels: 45 of 50 gives 0.9, inside the goal of 0.85 to
        // 0.97. With no attempts it is 0, which avoids dividing by zero and misses the goal.
        double share = made > 0 ? (double)won / made : 0;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"first try: {won} of {made} attempts won ({share:P0}; goal {CurveGoals.FirstTryLeast:P0} to {CurveGoals.FirstTryMost:P0})\n");
        sb.Append(CultureInfo.InvariantCulture, $"runs: {steering} of {results.Count} courses ask for steering\n");
        sb.Append(CultureInfo.InvariantCulture, $"balance: {onCurve} of {results.Count} levels on the curve\n");
        return (onCurve, sb.ToString(), CurveGoals.FirstTriesOnGoal(share));
    }

    /// <summary>A plain-text table with aligned columns.</summary>
    public static string Text(IReadOnlyList<BalanceLevelResult> results)
    {
        var rows = Rows(results);
        // Widths start at the header lengths and grow to the longest cell, so all rows have to be
        // built before the first line is written. A "fight s" column holding only "8.4" stays 7
        // wide.
        var widths = new int[Headers.Length];
        for (int c = 0; c < Headers.Length; c++) widths[c] = Headers[c].Length;
        foreach (var row in rows)
            for (int c = 0; c < row.Length; c++) widths[c] = Math.Max(widths[c], row[c].Length);

        var sb = new StringBuilder();
        AppendLine(sb, Headers, widths);
        foreach (var row in rows) AppendLine(sb, row, widths);
        return sb.ToString();
    }

    /// <summary>A Markdown table.</summary>
    public static string Markdown(IReadOnlyList<BalanceLevelResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("| ").AppendJoin(" | ", Headers).Append(" |\n");
        sb.Append('|');
        foreach (var _ in Headers) sb.Append("---|");
        sb.Append('\n');
        // Cells are joined as they are, so their text must not contain a vertical bar, which would
        // start a new column.
        foreach (var row in Rows(results)) sb.Append("| ").AppendJoin(" | ", row).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>
    /// Expects widths at least as long as cells. The trimming works on the shared builder but
    /// cannot reach into the previous line, because it stops at that line's newline.
    /// </summary>
    private static void AppendLine(StringBuilder sb, string[] cells, int[] widths)
    {
        for (int c = 0; c < cells.Length; c++)
        {
            if (c > 0) sb.Append("  ");
            sb.Append(LeftAligned.Contains(c) ? cells[c].PadRight(widths[c]) : cells[c].PadLeft(widths[c]));
        }
        // No trailing spaces after the last, left-aligned column.
        while (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
        sb.Append('\n');
    }

    /// <summary>
    /// Negative numbers bring their own sign, so only the plus is added: 0.08 gives "+8%", -0.03
    /// gives "-3%".
    /// </summary>
    private static string Percent(double share) => (share >= 0 ? "+" : "") + (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
}
