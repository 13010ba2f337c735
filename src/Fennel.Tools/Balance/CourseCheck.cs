using System.Globalization;
using System.Text;
using Fennel.Game.Levels;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Balance;

/// <summary>
/// Picks, for every level past the written ones, the way of making its course whose bot path keeps its
/// crowd: mirrored, reordered and quickened first, then with fewer of those, the written course at its
/// written tempo last. Each way is run headless
/// along the bot path; the first that reaches the finish with <see cref="CurveGoals.BotKeeps"/> of the
/// allies it picked up is kept, else the one that kept the most. The result is the game's
/// <see cref="Courses.CheckedPath"/>.
/// </summary>
public static class CourseCheck
{
    // The ways in the order they are tried, as the digits of the file.
    private static readonly int[] Ways = { 7, 6, 5, 4, 3, 2, 1, 0 };

    /// <summary>The ways of levels 25 to <paramref name="levels"/>, as the file's JSON text.</summary>
    public static string Write(int levels, TextWriter log)
    {
        var digits = new StringBuilder();
        try
        {
            for (int level = Courses.Written + 1; level <= levels; level++)
            {
                int best = Ways[0];
                double bestKeep = -1;
                foreach (int way in Ways)
                {
                    int l = level;
                    Courses.WayOverride = n => n == l ? way : null;
                    var run = CourseRunner.Run(level, CourseLine.BotPath);
                    double keep = !run.Finished ? -0.5 : run.Joined == 0 ? 1 : (run.Crowd - 1) / (double)run.Joined;
                    if (keep > bestKeep) (best, bestKeep) = (way, keep);
                    if (keep >= CurveGoals.BotKeeps) break;
                }
                digits.Append((char)('0' + best));
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: way {best}, keeps {Math.Max(0, bestKeep):P0}"));
            }
        }
        finally
        {
            Courses.WayOverride = null;
        }
        return System.Text.Json.JsonSerializer.Serialize(digits.ToString()) + "\n";
    }
}
