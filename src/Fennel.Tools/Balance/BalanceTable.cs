using System.Globalization;
using System.Text;
using Fennel.Game.Content;
using Fennel.Tools.Bots;

namespace Fennel.Tools;

/// <summary>Writes the balance results as a plain-text or a Markdown table, one row per level.</summary>
public static class BalanceTable
{
    private static readonly string[] Headers =
    {
        "lvl", "coins", "allies", "bank", "buys", "player army", "P health", "P attack",
        "enemy army", "E health", "E attack", "ratio", "fight s", "left", "result",
    };

    /// <summary>The table's rows as cells.</summary>
    public static List<string[]> Rows(IEnumerable<BalanceLevelResult> results)
    {
        var rows = new List<string[]>();
        foreach (var r in results)
        {
            var p = r.Planned.Player;
            var e = r.Planned.Enemy;
            rows.Add(new[]
            {
                Int(r.Level),
                $"{Int(r.CoinsPicked)}/{Int(r.Course.Coins)}",
                $"{Int(r.AlliesLanded)}/{Int(r.Course.Allies)}",
                Int((long)r.CoinsAtBoard),
                Int(r.Bought),
                p.Describe(),
                Int((long)Math.Round(p.Health)),
                Int((long)Math.Round(p.Attack)),
                e.Describe(),
                Int((long)Math.Round(e.Health)),
                Int((long)Math.Round(e.Attack)),
                r.Ratio.ToString("0.00", CultureInfo.InvariantCulture),
                r.Planned.Seconds.ToString("0.0", CultureInfo.InvariantCulture),
                Int(r.Planned.Survivors),
                Result(r),
            });
        }
        return rows;
    }

    /// <summary>Won / lost, with the alternative a lost fight was given.</summary>
    public static string Result(BalanceLevelResult r)
    {
        if (r.Planned.Won) return "won";
        if (r.Alternative is not { } alt) return r.Planned.Decided ? "lost (board full)" : "undecided";
        string videos = r.VideoBuys == 1 ? "1 video buy" : $"{r.VideoBuys} video buys";
        return alt.Won ? $"lost; won with {videos}" : $"lost; lost with {videos}";
    }

    /// <summary>A plain-text table with aligned columns.</summary>
    public static string Text(IEnumerable<BalanceLevelResult> results)
    {
        var rows = Rows(results);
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
    public static string Markdown(IEnumerable<BalanceLevelResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("| ").AppendJoin(" | ", Headers).Append(" |\n");
        sb.Append('|');
        foreach (var _ in Headers) sb.Append("---|");
        sb.Append('\n');
        foreach (var row in Rows(results)) sb.Append("| ").AppendJoin(" | ", row).Append(" |\n");
        return sb.ToString();
    }

    private static void AppendLine(StringBuilder sb, string[] cells, int[] widths)
    {
        for (int c = 0; c < cells.Length; c++)
        {
            if (c > 0) sb.Append("  ");
            bool left = c is 5 or 8 or 14;
            sb.Append(left ? cells[c].PadRight(widths[c]) : cells[c].PadLeft(widths[c]));
        }
        // No trailing spaces after the last, left-aligned column.
        while (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
        sb.Append('\n');
    }

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
}
