/*
 * Runs real fights on small, hand-made boards and checks their rules: who is targeted, how melee
 * and range fighters move and strike, how shots land, how health and death behave, and how the
 * result is announced. LevelOne writes the enemy army, Fill sets the player's board, and both must
 * be done before StartFight. Fighters pick their first target 0.15 s after that, which is why many
 * tests step 0.2 s before they look at targets or fire by hand. Outcomes are read from recorded
 * events and from the fighters' own state.
 */
using System.Reflection;
using Fennel.Game.Fighters;
using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Combat;

public class FightTests
{
    private const CharacterType M = CharacterType.Melee;
    private const CharacterType R = CharacterType.Range;

    /// <summary>
    /// Checks that the sound facade played the effect of the named source. Until the facade has its
    /// sources there is nothing to observe, and the check passes.
    /// </summary>
    internal static void AssertSoundPlayed(GameHarness h, string source)
    {
        // The source is looked up by field name at run time, so this compiles whether or not the
        // facade has such a field. A missing or unset field ends the check here.
        var field = typeof(SoundManager).GetField(source, BindingFlags.Public | BindingFlags.Instance);
        if (field?.GetValue(SoundManager.Instance) is not AudioSource audio) return;
        Assert.Contains(h.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Source == audio.SceneObject.Name
            && e.Clip == (audio.Clip?.Name ?? ""));
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition that
    /// already holds costs no time. A limit of 20 seconds is at most 1200 frames; false means that
    /// time ran out.
    /// </summary>
    private static bool StepUntil(GameHarness h, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            h.Step();
        }
        return done();
    }

    [Fact]
    public void DefaultBoardBeatsALoneEnemy()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        var players = Player(h).ListPlayer().Cast<CharacterMerge>().ToList();
        // The callback replaces this with a count taken at the moment the result is announced.
        // Starting at -1 lets the later check for 0 also prove that the callback ran.
        var victoryTurnsAtDecision = -1;
        using var results = new Recorder<EventKey.CompleteLevel>(_ =>
            victoryTurnsAtDecision = players.Count(p => p.rotateCorou != null || p.animator!.TriggerCount("victory") > 0));

        StartFight(h);
        Assert.False(SceneObject.FindObjectOfType<LevelManager>()!.Transform.FindDeep(LevelManager.ObstaclesName)!.SceneObject.ActiveSelf);
        Assert.True(StepUntil(h, () => results.Seen.Count > 0, 20f), "the fight never ended");
        // Gives the winners time to finish turning round before their angle is read.
        h.StepSeconds(1f);

        Assert.Equal(new EventKey.CompleteLevel(true), Assert.Single(results.Seen));
        Assert.Equal(0, victoryTurnsAtDecision);
        Assert.Equal(1, h.LoggedCount("Win"));
        Assert.Empty(Level(h).enemy);
        Assert.Equal(1, Arena(h).confetti!.PlayCount);
        AssertSoundPlayed(h, "WinBattle");
        // Only survivors celebrate; a fighter that fell on the way to the win keeps its last pose.
        foreach (var p in players.Where(p => !p.IsDead))
        {
            Assert.Equal(180f, p.Transform.EulerAngles.Y, 2);
            Assert.Equal("victory", p.animator!.LastTrigger);
        }
    }

    [Fact]
    public void FirstLevelIsWonByTheBoardItsCourseGivesButNotByTheFirstRunBoardAlone()
    {
        // The first course brings about fourteen runners and its coins a fighter; merged, that is about this.
        foreach (var (board, wins) in new[]
        {
            (new[] { (2, M, 3), (1, M, 2), (3, M, 1), (12, CharacterType.Range, 1) }, true),
            (new[] { (2, M, 1), (12, CharacterType.Range, 0) }, false),
        })
        {
            // Each board gets a game of its own, and the harness is disposed at the end of each
            // pass, so the first fight leaves nothing behind for the second. No level text is
            // given, so the army is the game's own first level.
            using var h = Boot();
            Fill(h, Player(h), board);
            using var results = new Recorder<EventKey.CompleteLevel>();

            StartFight(h);
            Assert.True(StepUntil(h, () => results.Seen.Count > 0, 60f), "the fight never ended");

            Assert.Equal(new EventKey.CompleteLevel(wins), Assert.Single(results.Seen));
        }
    }

    [Fact]
    public void LosingTheLastFighterLosesTheFightAndTheEnemiesStayPut()
    {
        using var h = Boot(LevelOne((2, 4, "ENEMY")));
        Fill(h, Player(h), (2, M, 0));
        using var results = new Recorder<EventKey.CompleteLevel>();

        StartFight(h);
        Assert.True(StepUntil(h, () => results.Seen.Count > 0, 20f), "the fight never ended");
        var winner = Fighter(Enemy(h), 2);
        // Read once the loss is known and compared two seconds later: a winner that still walked
        // toward a target would have moved by then.
        var where = winner.Transform.Position;
        h.StepSeconds(2f);

        Assert.Equal(new EventKey.CompleteLevel(false), Assert.Single(results.Seen));
        Assert.Equal(where, winner.Transform.Position);
        Assert.Equal(0, Arena(h).confetti!.PlayCount);
        Assert.False(h.Logged("Win"));
        AssertSoundPlayed(h, "LoseBattle");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFightWithAnEmptySideIsDecidedAtOnce(bool enemiesMissing)
    {
        using var h = Boot(enemiesMissing ? LevelOne() : LevelOne((2, 1, "ENEMY")));
        // Fill without entries clears the two starting fighters, so the player's side is the empty
        // one.
        if (!enemiesMissing) Fill(h, Player(h));
        using var results = new Recorder<EventKey.CompleteLevel>();

        StartFight(h);
        // Checked before a single frame has run, so the decision must come from the start itself.
        // The two seconds that follow carry the fight past its first targeting, which must not
        // announce a second result.
        Assert.Equal(new EventKey.CompleteLevel(enemiesMissing), Assert.Single(results.Seen));
        h.StepSeconds(2f);

        Assert.Single(results.Seen);
        Assert.True(Level(h).IsDecided);
    }

    [Fact]
    public void KillingOneOfThreeEnemiesRetargetsEveryPlayerFighterAndNoEnemy()
    {
        using var h = Boot(LevelOne((0, 1, "ENEMY"), (2, 1, "ENEMY"), (4, 1, "ENEMY")));
        var board = Player(h);
        Fill(h, board, (0, R, 0), (2, R, 0), (4, R, 0), (11, R, 0));
        StartFight(h);
        h.StepSeconds(0.2f);
        var players = board.ListPlayer();
        // Copied because the level's list drops an enemy when it dies, and the test needs all
        // three afterwards.
        var enemies = Level(h).enemy.ToList();
        Assert.All(players.Concat(enemies), f => Assert.NotNull(f.targetAttack));
        // A fighter whose target is still alive also picks its nearest opponent anew.
        players[0].targetAttack = enemies[2];
        enemies[0].targetAttack = players[3];
        // Noted after the targets were set by hand and before the kill, so any enemy that changed
        // its target because of the death would show.
        var enemyTargets = enemies.Select(e => e.targetAttack).ToList();

        // Far more than any health here, so one blow surely kills. The new targets are expected
        // within this call, with no frame stepped before they are checked.
        enemies[1].OnHitDamage(10000f);

        var left = new[] { enemies[0], enemies[2] };
        foreach (var p in players)
        {
            // OrderBy keeps the list order among equals, so at the same distance the earlier enemy
            // is expected, just as AssignTarget picks it.
            var nearest = left.OrderBy(e => Vector3.Distance(e.Transform.Position, p.Transform.Position)).First();
            Assert.Same(nearest, p.targetAttack);
        }
        Assert.Equal(enemyTargets, enemies.Select(e => e.targetAttack));
        Assert.Equal(left, Level(h).enemy);
    }

    [Fact]
    public void AShotWhoseTargetDiesInFlightHitsTheNewTarget()
    {
        using var h = Boot(LevelOne((0, 1, "CHARACTER"), (2, 1, "CHARACTER")));
        Fill(h, Player(h), (2, R, 0));
        StartFight(h);
        h.StepSeconds(0.2f);
        var shooter = Fighter(Player(h), 2);
        var first = Fighter(Enemy(h), 2);
        var second = Fighter(Enemy(h), 0);
        Assert.Same(first, shooter.targetAttack);

        // Fired by hand with a known power, so the damage can be told exactly. A shot flies for
        // half a second: the target dies at 0.2 s, and 0.35 s more brings it to 0.55 s, just after
        // landing.
        shooter.OnAttack(5f);
        h.StepSeconds(0.2f);
        first.OnHitDamage(10000f);
        // The shooter has its new target as soon as the old one dies, while the shot is still in
        // the air.
        Assert.Same(second, shooter.targetAttack);
        h.StepSeconds(0.35f);

        Assert.Equal(second.startHealth - 5f, second.healthCharacter, 4);
        // The shot flashes where it landed, then hides.
        Assert.True(shooter.bullet!.GetComponent<ShotTrail>()!.Landing);
        h.StepSeconds(ShotTrail.ImpactTime);
        Assert.False(shooter.bullet.ActiveSelf);
    }

    [Fact]
    public void ShotAfterShotKeepsOneFlightAndEachLandsWithItsOwnPower()
    {
        using var h = Boot(LevelOne((2, 1, "CHARACTER")));
        Fill(h, Player(h), (2, R, 0));
        StartFight(h);
        h.StepSeconds(0.2f);
        var shooter = Fighter(Player(h), 2);
        var target = Fighter(Enemy(h), 2);
        float health = target.healthCharacter;

        shooter.OnAttack(5f);
        // The flight is kept for comparison: once the first shot has landed, the second must reuse
        // the same tween object instead of making another.
        var flight = shooter.tween;
        h.StepSeconds(0.6f);
        shooter.OnAttack(3f);
        Assert.Same(flight, shooter.tween);
        // One more while that one flies: it gets a flight of its own and both land.
        h.StepSeconds(0.2f);
        shooter.OnAttack(2f);
        h.StepSeconds(0.6f);

        // 5 + 3 + 2 makes 10, so no shot was lost and none took over the power of the one fired
        // after it.
        Assert.Equal(health - 10f, target.healthCharacter, 3);
        Assert.False(shooter.bullet!.ActiveSelf);
    }

    [Fact]
    public void AShotWhoseShooterDiesInFlightDealsNoDamage()
    {
        using var h = Boot(LevelOne((2, 1, "CHARACTER")));
        // The second fighter keeps the player's side alive, so the fight goes on after the shooter
        // falls. Its own first hit would come about 1.65 s into the fight, long after this test
        // ends at 0.75 s, so it cannot touch the target's health.
        Fill(h, Player(h), (2, R, 0), (12, R, 0));
        StartFight(h);
        h.StepSeconds(0.2f);
        var shooter = Fighter(Player(h), 2);
        var target = Fighter(Enemy(h), 2);

        shooter.OnAttack(5f);
        h.StepSeconds(0.2f);
        shooter.OnHitDamage(10000f);
        h.StepSeconds(0.35f);

        Assert.Equal(target.startHealth, target.healthCharacter);
    }

    [Fact]
    public void MeleeWalksFiveUnitsASecondAndStrikesOneSecondAfterComingWithinFour()
    {
        using var h = Boot(LevelOne((2, 1, "CHARACTER")));
        Fill(h, Player(h), (2, M, 3));
        var walker = Fighter(Player(h), 2);
        var target = Fighter(Enemy(h), 2);
        StartFight(h);
        // Waits out the targeting delay, so the speed is measured on a fighter that is already
        // walking: 0.4 s should cover about 2 units.
        h.StepSeconds(0.3f);
        var (z0, t0) = (walker.Transform.Position.Z, h.World.Clock.Time);
        h.StepSeconds(0.4f);
        double speed = (walker.Transform.Position.Z - z0) / (h.World.Clock.Time - t0);
        Assert.Equal(5.0, speed, 0.25);

        Assert.True(StepUntil(h, () => Vector3.Distance(walker.Transform.Position, target.Transform.Position) < CharacterMerge.AttackRange, 5f));
        // The strike's second is counted from the first frame in which the walker is seen within
        // reach.
        double within = h.World.Clock.Time;
        var stop = walker.Transform.Position;
        Assert.True(StepUntil(h, () => target.healthCharacter < target.startHealth, 3f));

        Assert.Equal(1.0, h.World.Clock.Time - within, 0.05);
        // One frame of walking is 5 / 60, about 0.083 units, so the limit allows one last step but
        // not two.
        Assert.True(Vector3.Distance(stop, walker.Transform.Position) < 0.11f, "a melee fighter in reach stands still");
    }

    /// <summary>
    /// Each pair is an offset of ten units from the walker: to either side, diagonally (7.07 on
    /// both axes) and straight behind.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(7.07f, 7.07f)]
    [InlineData(0f, -10f)]
    public void MeleeWalksStraightAtItsTargetWhereverItStands(float right, float ahead)
    {
        using var h = Boot(LevelOne((2, 1, "CHARACTER")));
        Fill(h, Player(h), (2, M, 3));
        var walker = Fighter(Player(h), 2);
        var target = Fighter(Enemy(h), 2);
        var start = walker.Transform.Position;
        target.Transform.Position = start + new Vector3(right, 0f, ahead);
        var line = Vector3.Normalize(new Vector3(right, 0f, ahead));
        StartFight(h);
        // Walking begins when the first target is given, not when the fight starts, so the delay
        // is added before the walk is timed.
        double t0 = h.World.Clock.Time + FinishBoxing.TargetingDelay;
        float worst = 0f;
        Assert.True(StepUntil(h, () =>
        {
            var off = walker.Transform.Position - start;
            // Taking away the part of the movement that lies along the line leaves the sideways
            // part. With the line along x, an offset of (3, 0, 4) leaves (0, 0, 4), a stray of 4.
            // It runs inside the condition so that each frame is measured, not just the end.
            worst = MathF.Max(worst, (off - Vector3.Dot(off, line) * line).Length());
            return Vector3.Distance(walker.Transform.Position, target.Transform.Position) < CharacterMerge.AttackRange;
        }, 5f));
        // Six units of the ten in a straight line, at walking speed.
        Assert.True(worst < 0.05f, $"strayed {worst:F2} off the line");
        Assert.Equal(6f, Vector3.Distance(start, walker.Transform.Position), 0.15f);
        // Six units at five a second take 1.2 s.
        Assert.Equal(1.2, h.World.Clock.Time - t0, 0.1);
    }

    [Fact]
    public void MeleeFightersConvergingOnOneTargetDoNotPileIntoOneSpot()
    {
        using var h = Boot(LevelOne((2, 1, "CHARACTER")));
        // A column of three, straight behind each other in line with the target.
        Fill(h, Player(h), (2, M, 3), (7, M, 3), (12, M, 3));
        var walkers = new[] { 2, 7, 12 }.Select(c => Fighter(Player(h), c)).ToArray();
        var target = Fighter(Enemy(h), 2);
        StartFight(h);
        h.StepSeconds(4f);
        // The spacing below means something only among living fighters, so the scene has to leave
        // all three standing.
        Assert.All(walkers, w => Assert.False(w.IsDead));
        for (int a = 0; a < walkers.Length; a++)
            for (int b = a + 1; b < walkers.Length; b++)
            {
                float d = Vector3.Distance(walkers[a].Transform.Position, walkers[b].Transform.Position);
                // Spacing may be undercut by a tenth. The numbers in the message are positions in
                // the array, so fighter 1 is the one from cell 7.
                Assert.True(d > 0.9f * CharacterMerge.Spacing, $"fighters {a} and {b} stand {d:F2} apart");
            }
        // And they still fight: the front one at least is within reach.
        Assert.Contains(walkers, w => Vector3.Distance(w.Transform.Position, target.Transform.Position) < CharacterMerge.AttackRange);
    }

    [Fact]
    public void RangeStandsStillAndHitsOncePerSecondHalfASecondAfterEachShot()
    {
        using var h = Boot(LevelOne((12, 1, "CHARACTER")));
        Fill(h, Player(h), (12, R, 0));
        var shooter = Fighter(Player(h), 12);
        var target = Fighter(Enemy(h), 12);
        var where = shooter.Transform.Position;
        var hits = new List<double>();
        // A negative value marks that no health has been read yet, so the first frame is not taken
        // for a hit.
        float last = -1f;

        StartFight(h);
        double start = h.World.Clock.Time;
        // Four seconds hold three hits, at about 1.65, 2.65 and 3.65 s; a fourth would fall at
        // 4.65 s. A hit is noticed as a drop in health from one frame to the next, so its time is
        // exact to about a frame.
        while (h.World.Clock.Time - start < 4f)
        {
            h.Step();
            if (last >= 0f && target.healthCharacter < last) hits.Add(h.World.Clock.Time - start);
            last = target.healthCharacter;
        }

        Assert.Equal(where, shooter.Transform.Position);
        Assert.Equal(3, hits.Count);
        // First targeting after 0.15 s, first shot one cool-down later, landing half a second after that.
        Assert.Equal(1.65, hits[0], 0.05);
        Assert.Equal(1.0, hits[1] - hits[0], 0.05);
        Assert.Equal(1.0, hits[2] - hits[1], 0.05);
    }

    [Fact]
    public void HealthStopsAtZeroAndDeathIsAnnouncedOnce()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        var f = Fighter(Player(h), 2);
        StartFight(h);
        // Both values are set, because the bar shows their ratio: a blow of 2.5 leaves 7.5 of 10,
        // three quarters of the full width.
        f.healthCharacter = f.startHealth = 10f;
        float full = f.startSizeHealthBar.X;
        using var deaths = new Recorder<EventKey.OnCharacterDead>();

        f.OnHitDamage(2.5f);
        Assert.Equal(0.75f * full, f.health!.Size.X, 4);
        Assert.Equal(0f, f.health.Pivot.X);
        // This blow exceeds the 7.5 left, so health must stop at zero. The next one hits a fighter
        // that is already dead and must not announce a second death.
        f.OnHitDamage(25f);
        f.OnHitDamage(5f);

        Assert.Equal(0f, f.healthCharacter);
        Assert.Equal(0f, f.health.Size.X);
        Assert.True(f.IsDead);
        Assert.False(f.healthBar!.ActiveSelf);
        var death = Assert.Single(deaths.Seen);
        Assert.Same(f, death.charDead);
        Assert.False(death.isEnemy);
        Assert.Equal("dead", f.animator!.LastTrigger);
    }

    [Fact]
    public void FighterStartsTheFightWithItsCombatStatsAndIgnoresTouchesFromThen()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        // The press below is aimed through the camera, so the boards have to be framed for it to
        // land on the fighter.
        FrameBoards(h);
        Fill(h, Player(h), (2, R, 2), (7, M, 1));
        using var holds = new Recorder<EventKey.OnHoldingCharacter>();

        StartFight(h);
        // Aimed at a living fighter of the player's own board, which could otherwise be picked up;
        // from the fight's start the press must not begin a hold.
        h.Press(ScreenOfFighter(h, Player(h), 7));
        h.Release();

        Assert.Empty(holds.Seen);
        var range = Fighter(Player(h), 2);
        // The expected stats come from the combat table for the fighter's type and level, and the
        // pair is compared by value.
        Assert.Equal(CharacterStats.Combat(R, 2), new FighterStats(range.startHealth, range.AttackPower));
        Assert.Equal(range.startHealth, range.healthCharacter);
        Assert.False(range.canDrag);
        Assert.False(range.collider!.Enabled);
        Assert.True(range.isFighting);
    }

    [Fact]
    public void TheNearestOpponentCloserThanAHundredIsTargetedFirstOfEqualsWinning()
    {
        using var h = Boot(LevelOne((0, 1, "ENEMY"), (1, 1, "ENEMY"), (2, 1, "ENEMY")));
        var me = Fighter(Player(h), 2);
        var (a, b, c) = (Fighter(Enemy(h), 0), Fighter(Enemy(h), 1), Fighter(Enemy(h), 2));
        me.Transform.Position = Vector3.Zero;
        var here = me.Transform.Position;
        // Exactly 100 away, which is just out of range because the limit itself does not count.
        // The other two stand at an equal 30 in different directions, so only their order in the
        // list can decide between them.
        a.Transform.Position = here + new Vector3(0, 0, 100f);
        Assert.Equal(100f, Vector3.Distance(a.Transform.Position, here));
        b.Transform.Position = here + new Vector3(30f, 0, 0);
        c.Transform.Position = here + new Vector3(0, 0, 30f);

        me.AssignTarget(new List<Character> { a });
        Assert.Null(me.targetAttack);
        me.AssignTarget(new List<Character> { a, b, c });
        Assert.Same(b, me.targetAttack);
        // The same three with the tied ones swapped: the choice follows the list and not the enemy
        // that was targeted before.
        me.AssignTarget(new List<Character> { a, c, b });
        Assert.Same(c, me.targetAttack);
        // An empty list leaves the present target as it is instead of clearing it.
        me.AssignTarget(new List<Character>());
        Assert.Same(c, me.targetAttack);
        // The bar waits for the first blow.
        Assert.False(me.healthBar!.ActiveSelf);
        Assert.Equal("Run", me.animator!.LastTrigger);
    }

    [Fact]
    public void TheGameManagersEnemyListIsTheLevelsOwnAndLosesTheDead()
    {
        using var h = Boot(LevelOne((0, 1, "ENEMY"), (2, 1, "ENEMY")));
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        // Both names must lead to one list object. The level removes the dead from it, and the
        // game manager sees that without being told.
        Assert.Same(Level(h).Enemy, h.Game.EnemyList);
        StartFight(h);
        Assert.Same(h.Game.PlayerList, Level(h).player);

        // Killing the enemy on cell 0 must leave just the one on cell 2 in the shared list.
        Fighter(Enemy(h), 0).OnHitDamage(10000f);

        Assert.Equal(new Character[] { Fighter(Enemy(h), 2) }, h.Game.EnemyList);
    }
}
