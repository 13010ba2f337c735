using Fennel.Tools.Bots;
using ScottPlot;
using Color = ScottPlot.Color;

namespace Fennel.Tools.Balance;

/// <summary>
/// Draws the difficulty curve of a balance run as a PNG: the strength of the player's army and of the
/// enemy's per level on the left axis, and the crowd each line brought to the finish on the right.
/// </summary>
public static class BalanceChart
{
    /// <summary>Width of the picture in pixels.</summary>
    public const int Width = 1100;
    /// <summary>Height of the picture in pixels.</summary>
    public const int Height = 620;

    /// <summary>Writes the chart of <paramref name="results"/> to <paramref name="path"/>.</summary>
    public static void Write(IReadOnlyList<BalanceLevelResult> results, string path)
    {
        var plot = new Plot();
        double[] levels = results.Select(r => (double)r.Level).ToArray();
        // Past a few dozen levels the points would crowd into each other: lines only, ticks every ten.
        bool many = results.Count > 40;

        // The crowds first, so the strength lines are drawn over them.
        var bot = plot.Add.Bars(levels, results.Select(r => (double)r.BotRun.Crowd).ToArray());
        bot.Color = Colors.SkyBlue.WithAlpha(0.55);
        bot.LegendText = "crowd at the finish, bot path";
        foreach (var bar in bot.Bars) bar.Size = 0.7;
        bot.Axes.YAxis = plot.Axes.Right;

        AddCrowd(plot, levels, results, CourseLine.Centre, Colors.DimGray, MarkerShape.FilledCircle, "crowd, centre held");
        AddCrowd(plot, levels, results, CourseLine.LeftEdge, Colors.DarkOrange, MarkerShape.FilledTriangleUp, "crowd, left edge");
        AddCrowd(plot, levels, results, CourseLine.RightEdge, Colors.Purple, MarkerShape.FilledTriangleDown, "crowd, right edge");

        // The spread of the simulated players: a band from the weakest board to the strongest.
        var least = results.Select(r => r.PlayerSpread.Least).ToArray();
        var most = results.Select(r => r.PlayerSpread.Most).ToArray();
        var band = plot.Add.FillY(levels, least, most);
        band.FillColor = Colors.SeaGreen.WithAlpha(0.25);
        band.LineWidth = 0;
        band.LegendText = "spread of the simulated players' power";

        var player = plot.Add.Scatter(levels, results.Select(r => r.Planned.Player.Strength).ToArray());
        player.Color = Colors.SeaGreen;
        player.LineWidth = 3;
        player.MarkerSize = many ? 0 : 7;
        player.LegendText = "median player's power (a hand on the course, a merge missed now and then, coins only)";

        var enemy = plot.Add.Scatter(levels, results.Select(r => r.Planned.Enemy.Strength).ToArray());
        enemy.Color = Colors.Crimson;
        enemy.LineWidth = 3;
        enemy.MarkerSize = many ? 0 : 7;
        enemy.LegendText = "enemy's power";

        var alone = plot.Add.Scatter(levels, results.Select(r => r.WithoutAllies.Player.Strength).ToArray());
        alone.Color = Colors.SeaGreen;
        alone.LinePattern = LinePattern.Dashed;
        alone.LineWidth = 2;
        alone.MarkerSize = 0;
        alone.LegendText = "power of a player who picks up no allies";

        plot.Title("Fennel: power of both sides and crowd kept, per level");
        plot.XLabel("level");
        plot.Axes.Left.Label.Text = "power: sqrt(total health × total attack)";
        plot.Axes.Right.Label.Text = "runners at the finish";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(many ? 10 : 1);
        plot.Axes.SetLimitsX(0.3, levels.Length + 0.7);
        plot.Axes.SetLimitsY(0, results.Max(r => Math.Max(r.PlayerSpread.Most, r.Planned.Enemy.Strength)) * 1.08, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1, results.Max(r => r.Runs.Count == 0 ? 0 : r.Runs.Max(x => x.Crowd))) * 2.2, plot.Axes.Right);
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();

        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        plot.SavePng(path, Width, Height);
    }

    private static void AddCrowd(Plot plot, double[] levels, IReadOnlyList<BalanceLevelResult> results, CourseLine line, Color color, MarkerShape shape, string label)
    {
        var crowd = results.Select(r => r.RunAlong(line) is { } run ? (double)run.Crowd : double.NaN).ToArray();
        if (crowd.All(double.IsNaN)) return;
        var points = plot.Add.ScatterPoints(levels, crowd);
        points.Color = color;
        points.MarkerShape = shape;
        points.MarkerSize = levels.Length > 40 ? 3 : 8;
        points.LegendText = label;
        points.Axes.YAxis = plot.Axes.Right;
    }
}
