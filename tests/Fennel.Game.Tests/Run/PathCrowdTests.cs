using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

public class PathCrowdTests
{
    // A short course: four allies in the middle at the start, a saw to the right further on, and a
    // path that may swing out to the left edge between them.
    private static LevelFile Course(int allies, float sawX, float swingX = 0f, float allyX = 0f, float lateAllyX = float.NaN)
    {
        var file = new LevelFile { Length = 120f, Finish = 110f };
        if (allies > 0) file.Allies.Add(new LevelFile.AllyGroup { X = allyX, Z = 16f, Count = allies });
        if (!float.IsNaN(lateAllyX)) file.Allies.Add(new LevelFile.AllyGroup { X = lateAllyX, Z = 50f });
        file.Obstacles.Add(new LevelFile.ObstacleSpot { Kind = "CircleSaw", X = sawX, Z = 80f });
        file.Bot = swingX == 0f
            ? new List<LevelFile.BotPoint> { new() { Z = 0f, X = 0f } }
            : new List<LevelFile.BotPoint> { new() { Z = 30f, X = 0f }, new() { Z = 33f, X = swingX }, new() { Z = 40f, X = swingX }, new() { Z = 43f, X = 0f } };
        return file;
    }

    private static KillZone Saw(LevelFile file) => ObstacleCatalog.ZoneOf(file.Obstacles[0], file.HalfWidth);

    [Theory]
    // A lone runner on the centre line passes a saw 2 units out; the outer members of a crowd of five do not.
    [InlineData(0, 3.5f, 0f, 1, false)]
    [InlineData(4, 3.5f, 0f, 5, true)]
    // The crowd of five clears a saw 2.9 units out, its outer members 0.6 from its reach.
    [InlineData(4, 4.4f, 0f, 5, false)]
    // A swing nearer the left edge than the crowd can go leaves the crowd 1.2 right of the path afterwards:
    // then the saw 2.9 units out is in reach again.
    [InlineData(4, 4.4f, -5.5f, 5, true)]
    public void EveryMemberOfTheCrowdThePathBringsIsCheckedAgainstAZone(int allies, float sawX, float swingX, int crowd, bool meets)
    {
        var file = Course(allies, sawX, swingX);
        var path = PathCrowd.Along(file);
        Assert.Equal(1, path.CountAt(10f));
        Assert.Equal(crowd, path.CountAt(70f));
        Assert.Equal(meets, path.Meets(Saw(file)) != null);
        if (swingX == 0f) return;
        Assert.Equal(-file.HalfWidth + 1.7f, path.OriginAt(36f), 3);
        Assert.Equal(1.2f, path.OriginAt(70f), 3);
    }

    [Theory]
    // An ally 0.7 beside the crowd's outer member is touched and joins; 1.3 beside it, it is passed.
    [InlineData(2.4f, 6)]
    [InlineData(3.0f, 5)]
    public void AnAllyJoinsWhenAnOuterMemberPassesWithinTouch(float x, int crowd)
    {
        var path = PathCrowd.Along(Course(4, 5f, lateAllyX: x));
        Assert.Equal(crowd, path.CountAt(70f));
        Assert.Equal(crowd - 1, path.Joined);
    }
}
