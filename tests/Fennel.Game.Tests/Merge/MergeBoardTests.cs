/*
 * Plays the merge board through the game: how it is filled from the save or the level data, how
 * fighters are carried, merged and bought, and which cell lights up. A typical test boots a
 * harness, sets up cells with Fill, acts by pointer input or by dispatching an event through
 * EventDispatcher, then compares Describe's text. In that text 5:R3 is a range fighter of
 * zero-based level 3 on cell 5, and cells without a shown fighter are left out. Tests that press
 * on the screen call FrameBoards first.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Merge;

public class MergeBoardTests
{
    private const CharacterType M = CharacterType.Melee;
    private const CharacterType R = CharacterType.Range;

    private static void SaveBoard(GameHarness h, int[] levels, int[] types)
    {
        // Both lists hold one entry per cell, and the file has to be written before the game
        // boots, because the board is filled from it at start.
        var d = new UserData
        {
            boardData = levels.ToList(), characterType = types.ToList(), currentLevel = 1, CoinComplete = 100,
            meleeCost = 300, rangeCost = 300, meleeLock = Enumerable.Repeat(1, 10).ToList(), rangeLock = Enumerable.Repeat(1, 10).ToList(),
        };
        SaveFiles.WriteTo(h.DataDir, d);
    }

    [Fact]
    public void FirstGameShowsAMeleeOnCellTwoAndARangeOnCellTwelve()
    {
        using var h = Boot();
        Assert.Equal("2:M0 12:R0", Describe(Player(h)));
        Assert.False(Player(h).cells[2].canPut);
        Assert.True(Player(h).cells[3].canPut);
    }

    [Fact]
    public void PlayerBoardComesFromTheSaveRecord()
    {
        // Level -1 marks an empty cell, so the test starts from fifteen empty cells and fills two;
        // type 1 comes back as range and type 0 as melee.
        var levels = Enumerable.Repeat(-1, 15).ToArray();
        var types = new int[15];
        levels[0] = -1; types[0] = 1;   // empty, whatever the type says
        levels[5] = 3; types[5] = 1;
        levels[9] = 9; types[9] = 0;
        using var h = Boot(beforeBoot: x => SaveBoard(x, levels, types));

        Assert.Equal("5:R3 9:M9", Describe(Player(h)));
        Assert.True(Player(h).cells[0].canPut);
        Assert.False(Player(h).cells[5].canPut);
    }

    public static TheoryData<string, CharacterType, int, CharacterType, int, string, int> Drops => new()
    {
        // case, held type, held level, other fighter's type, level (-1: the target cell is empty), board after, MergeCharacter id (-1: none)
        { "own cell", M, 2, M, -1, "2:M2", -1 },
        { "empty cell", M, 2, M, -1, "7:M2", -1 },
        { "equal fighter", M, 2, M, 2, "7:M3", 3 },
        { "different type", M, 2, R, 2, "2:M2 7:R2", -1 },
        { "different level", M, 2, M, 1, "2:M2 7:M1", -1 },
        { "two top-level fighters", R, 9, R, 9, "2:R9 7:R9", -1 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ReleasingOverACellMovesMergesOrReturns(string drop, CharacterType type, int level, CharacterType otherType, int otherLevel, string after, int mergedTo)
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        if (otherLevel >= 0) Fill(h, board, (2, type, level), (7, otherType, otherLevel));
        else Fill(h, board, (2, type, level));
        using var merges = new Recorder<EventKey.MergeCharacter>();
        using var drops = new Recorder<EventKey.OnDropCharacter>();

        DragFighter(h, board, 2, drop == "own cell" ? 2 : 7);

        Assert.Equal(after, Describe(board));
        // A count of two would also turn into -1 here, so the next assertion is what rules out a
        // second merge event.
        Assert.Equal(mergedTo, merges.Seen.Count == 1 ? merges.Seen[0].id : -1);
        Assert.True(merges.Seen.Count <= 1);
        var d = Assert.Single(drops.Seen);
        // The drop event reports the fighter as it was held: in the equal fighter case it carries
        // level 2 although the board then shows M3.
        Assert.Equal((0, level, type), (d.id, d.skinId, d.characterType));
        // Every fighter, shown or not, is back where it rests.
        foreach (var c in board.cells) Assert.Equal(c.Transform.Position, c.character.Transform.Position);
        foreach (var c in board.cells) Assert.Equal(c.character.SceneObject.ActiveSelf, !c.canPut);
        Assert.False(board.isHolding);
    }

    [Fact]
    public void HeldFighterIsCarriedAboveTheBoardAndLightsTheCellUnderIt()
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        var fighter = board.cells[2].character;
        var start = ScreenOfFighter(h, board, 2);
        var end = ScreenOfCell(h, board, 8);

        h.Press(start);
        // The pointer reaches the end point at the twelfth move and stays there for eight more, so
        // the carried fighter has time to arrive before its position is read.
        for (int i = 1; i <= 20; i++) h.MoveTo(Vector2.Lerp(start, end, Math.Min(1f, i / 12f)));

        var carried = fighter.Transform.Position;
        Assert.Equal(CharacterMerge.HoldLift, carried.Y, 4);
        Assert.True(Vector3.Distance(carried, board.cells[8].Transform.Position) < 0.3f, $"carried to {carried}");
        Assert.True(board.cells[8].meshRenderer!.Enabled);
        Assert.False(board.cells[2].meshRenderer!.Enabled);
        Assert.Same(board.cells[8], board.currentCell);
        Assert.Equal("hold", fighter.characterMerge!.animator!.LastTrigger);

        h.Release();
        Assert.Equal("8:M0 12:R0", Describe(board));
        Assert.False(board.cells[8].meshRenderer!.Enabled);
    }

    public static TheoryData<string, float, int, string> Reach => new()
    {
        // case, held fighter's distance right of cell 5 (cell 6 stands 1.2 right of it), cell lit and taking the drop (-1: none), board after
        { "nearer cell 5", 0.4f, 5, "5:M1" },
        { "nearer cell 6", 0.8f, 6, "6:M1" },
        { "out of every cell's reach", 40f, -1, "0:M1" },
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void OnlyTheNearestCellInReachIsLitAndTakesTheDropAndOutOfReachTheFighterGoesHome(string where, float right, int lit, string after)
    {
        using var h = Boot();
        var board = Player(h);
        Fill(h, board, (0, M, 1));
        // With the cells 1.2 apart the boundary lies at 0.6: a fighter at 0.4 is 0.4 from cell 5
        // and 0.8 from cell 6, and one at 0.8 is the reverse.
        board.cells[6].Transform.Position = board.cells[5].Transform.Position + new Vector3(1.2f, 0, 0);
        var held = board.cells[0].character;
        // The hold is announced by event, without a pointer, so the test itself decides where the
        // fighter is on each step.
        EventDispatcher.Instance.Dispatch(new EventKey.OnHoldingCharacter(held.SceneObject, 0));
        // Pass over both cells first, then stop where the case says.
        held.Transform.Position = board.cells[5].Transform.Position + new Vector3(0.6f, 0.2f, 0);
        h.Step();
        held.Transform.Position = board.cells[5].Transform.Position + new Vector3(right, 0.2f, 0);
        h.Step();

        var shown = board.cells.Where(c => c.meshRenderer!.Enabled).Select(c => c.id).ToArray();
        Assert.Equal(lit < 0 ? Array.Empty<int>() : new[] { lit }, shown);
        // Out of reach, currentCell falls back to cell 0, the one the fighter was lifted from, and
        // the drop then leaves the fighter there.
        Assert.Same(lit < 0 ? board.cells[0] : board.cells[lit], board.currentCell);

        EventDispatcher.Instance.Dispatch(new EventKey.OnDropCharacter(0, 1, 0, held, M));
        Assert.Equal(after, Describe(board));
        Assert.All(board.cells, c => Assert.False(c.meshRenderer!.Enabled, $"cell {c.id} still lit after the drop ({where})"));
    }

    [Fact]
    public void APickedUpFighterKeepsItsPlaceUnderTheFinger()
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        var fighter = board.cells[2].character.Transform;
        var rest = fighter.Position;
        // The press lands a few pixels off the fighter's own point, so a fighter that snapped its
        // centre to the finger would show up as a jump.
        var press = ScreenOfFighter(h, board, 2) + new Vector2(6f, -4f);
        h.Press(press);
        h.MoveTo(press);
        var first = fighter.Position;
        Assert.True(new Vector2(first.X - rest.X, first.Z - rest.Z).Length() < 0.02f, $"jumped from {rest} to {first}");
        // Across and back: where the finger goes the fighter goes, and the same point brings it to the same place.
        h.MoveTo(press + new Vector2(120f, 0f));
        Assert.True(fighter.Position.X > first.X + 1f);
        h.MoveTo(press);
        Assert.True(Vector3.Distance(first, fighter.Position) < 0.02f);
        h.Release();
    }

    [Fact]
    public void ABoughtFighterGoesToTheLowestFreeCell()
    {
        using var h = Boot();
        var board = Player(h);
        // Cells 0, 1 and 3 are taken, so the gap at cell 2 must be filled before cell 4 and those
        // after it.
        Fill(h, board, (0, M, 0), (1, R, 2), (3, M, 1));

        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(R, 300));

        Assert.Equal("0:M0 1:R2 2:R0 3:M1", Describe(board));
        Assert.False(board.cells[2].canPut);
    }

    [Fact]
    public void APurchaseDuringAHoldLeavesTheHeldFightersCellAlone()
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        Fill(h, board, (0, M, 3), (2, M, 0));

        h.Press(ScreenOfFighter(h, board, 0));
        Assert.True(board.isHolding);
        // While its fighter is held, cell 0 counts as free by canPut, so a purchase that looked at
        // that flag alone would overwrite the held fighter. The purchase has to go to cell 1
        // instead.
        Assert.True(board.cells[0].canPut);
        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(R, 0));
        Assert.Equal(3, board.cells[0].character.currentSkinIndex);
        Assert.Equal(M, board.cells[0].character.characterType);
        h.Release();

        Assert.Equal("0:M3 1:R0 2:M0", Describe(board));
    }

    [Fact]
    public void APurchaseOnAFullBoardDoesNothing()
    {
        using var h = Boot();
        var board = Player(h);
        Fill(h, board, Enumerable.Range(0, 15).Select(i => (i, M, 1)).ToArray());
        string before = Describe(board);

        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(R, 0));

        Assert.Equal(before, Describe(board));
    }

    [Fact]
    public void EnemyBoardComesFromTheLevelEntry()
    {
        // Each entry is cell, level counted from 1, and type, so level 3 gives M2. Cell 99 is off
        // the board and level 11 is above the top one, 10; neither may yield a fighter.
        using var h = Boot(LevelOne((4, 1, "CHARACTER"), (6, 3, "ENEMY"), (9, 1, "SOMETHING"), (99, 1, "ENEMY"), (3, 11, "ENEMY")));
        var board = Enemy(h);

        // An unknown type is an error for its entry, not a melee fighter.
        Assert.Equal("4:R0 6:M2", Describe(board));
        foreach (var c in board.cells)
        {
            var f = Fighter(board, c.id);
            Assert.True(f.isEnemy);
            Assert.Equal(180f, c.character.Transform.EulerAngles.Y, 3);
        }
        Assert.Same(FighterBuilder.EnemyHealthSprite, Fighter(board, 4).health!.Sprite);
        Assert.Equal(new[] { Fighter(board, 4), Fighter(board, 6) }, Level(h).enemy.Cast<CharacterMerge>());
        Assert.True(h.Logged("CHARACTER"));
        // Of the five entries three yield no fighter; the log must hold two warnings that count
        // one enemy each, and a single error that quotes the unknown type.
        Assert.Equal(2, h.Warnings.Count(w => w.Message.StartsWith("Level data: 1 enemy of level 1")));
        Assert.Single(h.Errors, e => e.Message.Contains("unknown type") && e.Message.Contains("\"SOMETHING\""));
    }

    [Fact]
    public void EnemiesIgnoreTouchesAndTheEnemyBoardIgnoresBoardEvents()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        FrameBoards(h);
        using var holds = new Recorder<EventKey.OnHoldingCharacter>();

        h.Press(ScreenOfFighter(h, Enemy(h), 2));
        h.Release();
        // Cell 0 is free on both boards, so a spawn handled by the enemy board too would show up
        // there as 0:M0.
        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(M, 0));

        Assert.Empty(holds.Seen);
        Assert.Equal("2:M0", Describe(Enemy(h)));
        Assert.Equal("0:M0 2:M0 12:R0", Describe(Player(h)));
    }

    [Fact]
    public void FreeCellCountsTheHiddenFightersOfThePlayersBoard()
    {
        using var h = Boot();
        Assert.Equal(13, Level(h).FreeCell());
        Assert.Equal(new[] { Fighter(Player(h), 2), Fighter(Player(h), 12) }, Player(h).ListPlayer().Cast<CharacterMerge>());
    }

    [Fact]
    public void MergeSpotLightsUpWhenSomethingPassesThrough()
    {
        // No game is booted: the spot and the mover are what the test itself builds, so no board
        // logic can switch the renderer on.
        using var h = new GameHarness(boot: false);
        var spot = new SceneObject("Spot").AddComponent<MergeSpot>();
        spot.meshRenderer = spot.AddComponent<MeshRenderer>();
        spot.meshRenderer.Enabled = false;
        spot.AddComponent<BoxCollider>().IsTrigger = true;
        var mover = new SceneObject("Runner");
        mover.Transform.Position = new Vector3(0, 0, -5);
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<SphereCollider>();
        h.Step(3);
        Assert.False(spot.meshRenderer.Enabled);

        // The mover goes from one side of the spot, onto it, and out on the other side, with steps
        // at each stop for the contact to be noticed. The light is checked only after it has left,
        // so it must stay on.
        mover.Transform.Position = Vector3.Zero;
        h.Step(3);
        mover.Transform.Position = new Vector3(0, 0, 5);
        h.Step(3);

        Assert.True(spot.meshRenderer.Enabled);
    }
}
