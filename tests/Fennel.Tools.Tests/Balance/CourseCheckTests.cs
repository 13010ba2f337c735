using Fennel.Game.Course;
using Fennel.Tools.Balance;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Tests.Balance;

public class CourseCheckTests
{
    // A run that reached the finish with `crowd` runners after `joined` allies joined.
    private static CourseRun Run(CourseLine line, int crowd, int joined) => new(line, true, crowd, crowd, joined, 0, 20f);

    [Fact]
    public void TheWayKeptIsTheFirstWhoseBotPathKeepsItsCrowdAndWhoseStraightLinesAllLoseRunners()
    {
        // Level 25: the most changed way (7) keeps the bot path's crowd but lets the right edge through
        // unhurt; way 6 asks for steering. Level 26: no way does; way 5 misses only on the centre line,
        // every other way loses the bot path's crowd.
        CourseRun Fake(int level, CourseLine line)
        {
            int way = Courses.WayOverride!(level)!.Value;
            if (line == CourseLine.BotPath) return level == 26 && way != 5 ? Run(line, 4, 7) : Run(line, 8, 7);
            bool unhurt = level == 25 ? way == 7 && line == CourseLine.RightEdge : line == CourseLine.Centre;
            return unhurt ? Run(line, 3, 2) : Run(line, 2, 2);
        }

        Assert.Equal("\"65\"\n", CourseCheck.Write(26, TextWriter.Null, Fake));
        Assert.Null(Courses.WayOverride);
    }
}
