using System.Globalization;
using System.Text;
using Fennel.Game.Course;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Balance;

/// <summary>
/// Picks, for every level past the written ones, the way of making its course that asks for steering
/// (<see cref="CurveGoals.RunMisses(int, IReadOnlyList{CourseRun})"/>): mirrored, reordered and quickened
/// first, then with fewer of those, the written course at its written tempo last. Each way is run headless
/// along the bot path and along the lines held without steering; the first whose bot path reaches the
/// finish with <see cref="CurveGoals.BotKeeps"/> of the allies it picked up while every line loses
/// runners is kept, else the one that misses least (then keeps the most). The result is the game's
/// <see cref="Courses.CheckedPath"/>.
/// </summary>
public static class CourseCheck
{
    // The ways in the order they are tried, as the digits of the file.
    private static readonly int[] Ways = { 7, 6, 5, 4, 3, 2, 1, 0 };

    /// <summary>
    /// The ways of levels 25 to <paramref name="levels"/>, as the file's JSON text. <paramref name="runner"/>
    /// runs a level's course along a line with the way being tried in place (the game headless unless a test says otherwise).
    /// </summary>
    public static string Write(int levels, TextWriter log, Func<int, CourseLine, CourseRun>? runner = null)
    {
        runner ??= (level, line) => CourseRunner.Run(level, line);
        var digits = new StringBuilder();
        try
        {
            for (int level = Courses.Written + 1; level <= levels; level++)
            {
                int best = Ways[0];
                (int Misses, double Keep) bestScore = (int.MaxValue, double.MinValue);
                List<string> bestMisses = new();
                foreach (int way in Ways)
                {
                    int l = level;
                    Courses.WayOverride = n => n == l ? way : null;
                    var runs = new List<CourseRun> { runner(level, CourseLine.BotPath) };
                    var bot = runs[0];
                    double keep = !bot.Finished ? -0.5 : bot.Joined == 0 ? 1 : (bot.Crowd - 1) / (double)bot.Joined;
                    // The lines matter only once the bot path keeps its crowd.
                    if (keep >= CurveGoals.BotKeeps)
                        foreach (var line in BalanceSimulation.Lines.Skip(1)) runs.Add(runner(level, line));
                    var misses = CurveGoals.RunMisses(level, runs);
                    int count = keep >= CurveGoals.BotKeeps ? misses.Count : 100;
                    if (count < bestScore.Misses || (count == bestScore.Misses && keep > bestScore.Keep))
                        (best, bestScore, bestMisses) = (way, (count, keep), misses);
                    if (misses.Count == 0) break;
                }
                digits.Append((char)('0' + best));
                string how = bestMisses.Count == 0 ? "asks for steering" : string.Join(", ", bestMisses);
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: way {best}, keeps {Math.Max(0, bestScore.Keep):P0}, {how}"));
            }
        }
        finally
        {
            Courses.WayOverride = null;
        }
        return System.Text.Json.JsonSerializer.Serialize(digits.ToString()) + "\n";
    }
}
