/*
 * Tests the shipped levels from several sides: playing them through real pointer input, inspecting
 * the scene they build, and checking their files without running them. Playing tests start a
 * booted RunStage, wait out the start panel's lock, press once and drag until OnFinishGame is
 * counted. File tests load a LevelFile and pass it to CourseCheck, which reports problems along
 * the bot path. The last class covers levels beyond the written ones, which Courses derives from
 * earlier courses by a recipe.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

public class LevelTests
{
    /// <summary>
    /// Yields level numbers from 1, boxed in arrays as MemberData requires. LevelLayoutTests shares
    /// this list, so a new template is picked up by both classes.
    /// </summary>
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelTemplates.Count).Select(n => new object[] { n });

    /// <summary>
    /// A booted stage already holds level 1, so only other levels are spawned, followed by one step
    /// before the test looks at them. The caller owns the stage and must dispose of it.
    /// </summary>
    private static RunStage StageAt(int level)
    {
        var s = new RunStage(boot: true);
        if (level != 1)
        {
            s.H.Game.SpawnLevel(level);
            s.H.Step();
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelIsFinishedByACrowdFollowingItsBotPath(int level)
    {
        using var s = StageAt(level);
        var file = LevelFile.Load(level);
        // Plays at 30 frames per second. The time limit is the run at 15 units per second plus 10
        // seconds of slack: a finish at 110 gives about 17.3 seconds.
        var result = new LevelBot(s, file, 1f / 30f).Play(file.Finish / 15f + 10f);
        Assert.True(result.Finished, $"level {level} not finished after {result.Seconds:F1} s, crowd {result.CrowdAtFinish}, hits {result.Hits}");
        // The crowd is spread wide enough that obstacles take a share; the path still brings most of it home.
        int reached = result.Joined + 1;
        // Reached counts the lead plus those who joined, and at least a third must remain. With 12
        // reached, 8 hits still pass (3 × 4 = 12) and 9 do not. Multiplying avoids integer
        // division.
        Assert.True(3 * (reached - result.Hits) >= reached, $"level {level}: {result.Hits} hits of a crowd of {reached}");
    }
}

public class FirstLevelPlayTests
{
    /// <summary>
    /// Maps a world x to a pointer position on a 540-wide screen whose middle, 270, stands for x 0.
    /// The loop below inverts the same formula to read the current lane, so the two must change
    /// together.
    /// </summary>
    private static Vector2 PointerFor(float x) => new(270f + x / HorizontalMovement.DefaultSensitivity * 540f, 620f);

    [Fact]
    public void AScriptedDragThroughLevel1ReachesTheFinishAndLandsTheAlliesOnTheBoard()
    {
        using var s = new RunStage(boot: true);
        var crowd = s.Crowd;
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var boards = new EventCount<EventKey.JumpToBoard>();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        int handed = 0;
        // Straight through the first allies, right past the rail saw, left for the next allies, right past the big saw.
        var script = new (float fromZ, float x)[] { (0f, 0f), (44f, 1.5f), (62.4f, -1.5f), (80.2f, 1.5f) };
        // The first touch lands on the start panel once it unlocks, starts the run, and stays down to steer.
        s.H.StepSeconds(StartPanel.LockTime + 0.1f);
        s.H.Press(PointerFor(0f));
        // The touch must both hide the panel and release the lead. Without this check a failed
        // start would only show up as a missed finish.
        Assert.False(s.H.Game.startPanel!.ActiveSelf);
        Assert.True(s.Lead.canMove);
        float lane = 0f;
        // Gives up after 720 frames, 12 seconds at 60 per second. A run that never finishes then
        // fails at the count below instead of hanging.
        for (int frame = 0; frame < 60 * 12 && finishes.Count == 0; frame++)
        {
            // The board phase takes runners off the shared list as it sends them: count them before.
            handed = crowd.character.Count;
            float z = crowd.character[0].Transform.Position.Z;
            // Entries are in ascending z and the last one passed wins: at z 50 both 0 and 44 are
            // behind, so the lane is 1.5. An entry out of order would override a later one.
            foreach (var (fromZ, x) in script)
                if (z >= fromZ) lane = x;
            // Slide the finger a little each frame rather than jumping it.
            float current = (s.World.Pointer.Position.X - 270f) / 540f * HorizontalMovement.DefaultSensitivity;
            // Moves at most half a unit per frame, so crossing from 1.5 to -1.5 takes six frames.
            s.H.MoveTo(PointerFor(Mathx.MoveTowards(current, lane, 0.5f)));
        }
        s.H.Release();
        Assert.True(finishes.Count >= 1);
        // The saws take a few of the lead and the eleven allies of the level, the rest are handed over once.
        Assert.InRange(hits.Count, 0, 4);
        Assert.Equal(1, boards.Count);
        // The event carries the crowd's own list rather than a copy, which is why the runners had
        // to be counted before the board started removing them.
        Assert.Same(crowd.character, boards.Last.listChar);
        // Twelve is the lead plus eleven allies. Two hits, for example, must leave ten handed
        // over, so no runner is lost or counted twice.
        Assert.Equal(12 - hits.Count, handed);

        var board = s.H.Game.LevelManager!.FinishBoxing!.mergeBoard!;
        // Counted before time moves on, because landed is the drop in free cells over the next two
        // seconds.
        int free = board.cells.Count(c => c.canPut);
        s.H.StepSeconds(2f);
        int landed = free - board.cells.Count(c => c.canPut);
        Assert.True(free > 0 && landed > 0);
        // The board takes no more than it has room for: ten runners and eight free cells would
        // land eight.
        Assert.Equal(Math.Min(free, handed), landed);
        Assert.Equal(1, boards.Count);
    }
}

public class LevelLayoutTests
{
    public static IEnumerable<object[]> Levels() => LevelTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelBuildsItsCourseFinishCameraAndArena(int level)
    {
        using var s = new RunStage(boot: true);
        if (level != 1)
        {
            s.H.Game.SpawnLevel(level);
            s.H.Step();
        }
        var file = LevelFile.Load(level);
        var root = s.H.Game.LevelManager!;
        Assert.Equal("Level_" + level, root.Name);
        // The lookup is by this exact spelling, so renaming the node in the level builder breaks
        // the test.
        var course = root.Transform.Find("OBSTACKLES")!;
        Assert.Equal(file.Obstacles.Count, course.SceneObject.GetComponentsInChildren<ObstacleObject>().Count);
        Assert.Equal(file.Walls.Count, course.SceneObject.GetComponentsInChildren<WallBox>().Count);
        // A group entry can place several allies, hence the sum. Runners with isHit already set
        // are left out, so the count covers those still waiting on the course.
        Assert.Equal(file.Allies.Sum(g => g.Count), root.SceneObject.GetComponentsInChildren<HorizontalMovement>().Count(m => !m.isHit));

        var finish = root.GetComponentInChildren<FinishLine>()!;
        Assert.Equal(CollisionDetector.FinishTag, finish.SceneObject.Tag);
        var volume = finish.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        // The trigger must reach past both track edges, or a runner hugging an edge could pass the
        // line without finishing.
        Assert.True(volume.WorldBounds.Min.X < -file.HalfWidth && volume.WorldBounds.Max.X > file.HalfWidth);
        Assert.Equal(file.Finish, finish.Transform.Position.Z, 3);

        var camera = Camera.Main!;
        // The camera has to sit under the level root so that it belongs to the level just spawned,
        // not to the one before it.
        Assert.True(camera.Transform.IsChildOf(root.Transform));
        Assert.Same(s.Crowd.cameraFollow, camera.GetComponent<CameraFollow>());
        Assert.Same(s.Lead.Transform, s.Crowd.cameraFollow!.transformToFollow);
        var arena = root.FinishBoxing!;
        Assert.True(arena.Transform.Position.Z > file.Finish);
        Assert.Same(arena.camMovePos, s.Crowd.camMovepos);
        Assert.NotNull(s.Crowd.camWinpos);
        Assert.Empty(s.H.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelsBotPathKeepsClearOfWhatItDoesNotDisarmOrJump(int level)
    {
        // Needs no running game: the checker works from the file alone, and its findings are
        // joined into the failure message.
        var problems = CourseCheck.Problems(LevelFile.Load(level));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void RunningStraightDownTheMiddleOfALaterLevelMeetsItsObstacles()
    {
        var file = LevelFile.Load(12);
        // One waypoint makes the path flat at x 0 for the whole course. This shows that the
        // checker does report collisions, so its empty results elsewhere carry meaning.
        file.Bot = new List<LevelFile.BotPoint> { new() { Z = 0f, X = 0f } };
        Assert.Contains(CourseCheck.Problems(file), p => p.Contains("meets"));
    }

    [Fact]
    public void TheLevelsGrowLongerAndHarderAndTogetherUseEverything()
    {
        var files = Enumerable.Range(1, LevelTemplates.Count).Select(LevelFile.Load).ToList();
        Assert.InRange(files[0].Length, 110f, 130f);
        Assert.True(files[^1].Length >= 500f);
        // Index i holds level i + 1, and the growth is strict: two neighbouring levels of equal
        // length fail.
        for (int i = 1; i < files.Count; i++) Assert.True(files[i].Length > files[i - 1].Length, $"level {i + 1} is not longer");

        // Harder: more obstacles to steer around, never fewer than three levels before.
        var live = files.Select(f => CourseCheck.Difficulty(f).Live).ToList();
        // Comparing with three levels back allows a short dip. Counts of 5, 7, 6, 6 pass, since
        // level 4's 6 is measured against level 1's 5.
        for (int i = 3; i < live.Count; i++) Assert.True(live[i] >= live[i - 3], $"level {i + 1} has {live[i]} live obstacles, level {i - 2} {live[i - 3]}");
        Assert.True(live[^1] >= 10 * live[0]);
        Assert.True(CourseCheck.Difficulty(files[^1]).LaneChanges > 3 * CourseCheck.Difficulty(files[0]).LaneChanges);

        // Early levels teach: few obstacles, and the first hands over a crowd. The next few lay only a
        // handful of allies, so the board grows no faster than the enemy does; every level lays some.
        Assert.All(files.Take(3), f => Assert.True(f.Obstacles.Count <= 8));
        Assert.True(files[0].Allies.Sum(g => g.Count) >= 10);
        Assert.All(files, f => Assert.True(f.Allies.Sum(g => g.Count) >= 3 && f.Coins.Count > 0));

        var kinds = files.SelectMany(f => f.Obstacles).Select(o => o.Kind).ToHashSet();
        // Sets are compared both ways: a catalogue kind that no level uses fails, and so does a
        // used kind missing from the catalogue.
        Assert.Equal(ObstacleCatalog.KindNames.ToHashSet(), kinds);
        Assert.Contains(files, f => f.Buttons.Count > 0);
        Assert.Contains(files, f => f.Walls.Count > 0);
        Assert.Contains(files, f => f.JumpPads.Count > 0);
        // Some allies must be heavy enough to break a wall, or the walls placed in the levels
        // would have no runner able to open them.
        Assert.Contains(files, f => f.Allies.Any(g => g.Mass >= WallBox.BreakingMass));
    }
}

public class LaterCourseTests
{
    /// <summary>
    /// The source levels that later courses are made from, starting at FirstReused and PerRound
    /// long. One full round uses this whole range.
    /// </summary>
    public static TheoryData<int> Sources => new(Enumerable.Range(Courses.FirstReused, Courses.PerRound));

    [Fact]
    public void EveryLevelTo200HasACourseWhoseBotPathKeepsClearAndEachRoundMeetsEveryLaterCourseOnce()
    {
        var problems = new List<string>();
        for (int level = Courses.Written + 1; level <= 200; level++)
        {
            var file = LevelFile.Load(level);
            // Problems are gathered over all levels before asserting, so one run shows more than
            // the first bad course.
            foreach (var p in CourseCheck.Problems(file)) problems.Add($"level {level} ({file.Name}): {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));

        // A returning player meets a new course: most later courses are mirrored, quicker or meet their
        // obstacles in a new order (the way of making each is the one whose bot path was checked to keep its crowd).
        static string Order(LevelFile f) => string.Join(" ", f.Obstacles.OrderBy(o => o.Z).Select(o => o.Kind));
        int later = 200 - Courses.Written;
        var levels = Enumerable.Range(Courses.Written + 1, later).ToList();
        // Compares the sequence of obstacle kinds by z with that of the source level. Shifted
        // positions alone do not count as a new order.
        int reordered = levels.Count(l => Order(LevelFile.Load(l)) != Order(LevelFile.Load(Courses.RecipeOf(l)!.Value.Source)));
        int changed = levels.Count(l => Courses.RecipeOf(l) is { } r && (r.Mirrored || r.Quickened || Order(LevelFile.Load(l)) != Order(LevelFile.Load(r.Source))));
        // Four in five must differ: of 100 later courses, at least 80. The next check asks a third
        // of them for a new obstacle order.
        Assert.True(changed * 5 >= later * 4, $"{changed} of {later} later courses mirrored, quicker or in a new order");
        Assert.True(reordered * 3 >= later, $"{reordered} of {later} later courses in a new order");

        for (int round = 0; round < 4; round++)
        {
            // A round is PerRound consecutive levels. Sorted, their sources must equal the whole
            // reused range, so a source repeated within a round would also leave another one out.
            var sources = Enumerable.Range(Courses.Written + 1 + round * Courses.PerRound, Courses.PerRound).Select(l => Courses.RecipeOf(l)!.Value.Source);
            Assert.Equal(Enumerable.Range(Courses.FirstReused, Courses.PerRound), sources.Order());
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void ALaterCourseKeepsItsSourcesLengthObstaclesAndAlliesAndMovesThemQuicker(int source)
    {
        var written = LevelFile.Load(source);
        var levels = Enumerable.Range(Courses.Written + 1, 200 - Courses.Written).Where(l => Courses.RecipeOf(l)!.Value.Source == source).ToList();
        // Guards the loop below, which would pass without checking anything if no level used this
        // source.
        Assert.True(levels.Count >= 10);
        foreach (int level in levels)
        {
            var file = LevelFile.Load(level);
            var recipe = Courses.RecipeOf(level)!.Value;
            Assert.Equal(written.Length, file.Length);
            Assert.Equal(written.Obstacles.Count, file.Obstacles.Count);
            Assert.Equal(written.Allies.Sum(a => a.Count), file.Allies.Sum(a => a.Count));
            // Pairs obstacles by list index, so a derived course must keep its list in the
            // source's order. Zip would silently drop extras, but the counts were compared just
            // above. Speeds may rise, up to 5.
            Assert.All(file.Obstacles.Zip(written.Obstacles), p => Assert.True(p.First.Speed >= p.Second.Speed && p.First.Speed <= 5f));
            // Mirroring negates x, so the rightmost point becomes the leftmost: a path reaching 4
            // must now reach -4.
            if (recipe.Mirrored) Assert.Equal(-written.Bot.Max(p => p.X), file.Bot.Min(p => p.X), 3);
        }
    }
}
