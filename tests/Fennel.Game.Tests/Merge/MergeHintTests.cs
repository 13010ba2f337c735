/*
 * Checks when the merge hint, a hand and a caption, shows a player how to carry one fighter onto
 * an equal one, and when it keeps away. OpenBoard boots the game, opens the board phase and waits
 * for the landing to end; each test then sets its own cells, steps the game so the hint can react,
 * and reads Showing. A first merge is remembered in the record, which keeps the hint away from
 * then on.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Merge;

public class MergeHintTests
{
    private const CharacterType M = CharacterType.Melee;
    private const CharacterType R = CharacterType.Range;

    // Boots a first game (or one edited), frames the boards and opens the board phase.
    private static (GameHarness H, MergeHint Hint) OpenBoard(Action<UserData>? edit = null)
    {
        var h = new GameHarness(x => { if (edit != null) SaveFiles.WriteTo(x.DataDir, SaveFiles.Fresh(edit)); });
        h.Step();
        h.Game.startPanel?.SetActive(false);
        FrameBoards(h);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        // The lead runner jumps onto the board first.
        for (int i = 0; i < 600 && Level(h).AlliesLanding; i++) h.Step();
        Assert.False(Level(h).AlliesLanding);
        var hint = h.World.FindObjectOfType<MergeHint>(includeInactive: true)!;
        return (h, hint);
    }

    private static Vector2 HandAt(MergeHint hint) => new(hint.point!.Transform.Position.X, hint.point.Transform.Position.Y);

    [Fact]
    public void ANewPlayerIsShownTheCarryOntoTheNearestEqualFighterUntilTheFirstMerge()
    {
        var (h, hint) = OpenBoard();
        using var _ = h;
        var board = Player(h);
        Fill(h, board, (2, M, 0), (7, M, 0), (8, R, 0), (14, M, 0));
        h.Step();
        Assert.True(hint.Showing);
        Assert.True(hint.caption!.ActiveSelf);
        // Pair is the cell carried from, then the cell carried onto. Cell 14 holds an equal
        // fighter too but lies farther from cell 2, and the range fighter on 8 matches none.
        Assert.Equal((7, 2), hint.Pair);

        // The hand starts over the fighter carried and ends over the one it is carried onto.
        var from = ScreenOfFighter(h, board, 7);
        var to = ScreenOfFighter(h, board, 2);
        Assert.True(Vector2.Distance(HandAt(hint), from) < 8f, $"hand at {HandAt(hint)}, fighter at {from}");
        h.StepSeconds(MergeHint.PressSeconds + MergeHint.CarrySeconds + 0.05f);
        Assert.True(Vector2.Distance(HandAt(hint), to) < 8f, $"hand at {HandAt(hint)}, fighter at {to}");

        // Held, the hint steps aside; let go on its own cell, it comes back.
        h.Press(ScreenOfFighter(h, board, 14));
        h.Step();
        Assert.False(hint.Showing);
        h.Release();
        h.Step();
        Assert.True(hint.Showing);

        DragFighter(h, board, 7, 2);
        Assert.Equal("2:M1 8:R0 14:M0", Describe(board));
        h.Step();
        Assert.False(hint.Showing);
        // Cells 8 and 9 now hold equal range fighters, so a pair to hint at exists again and only
        // the merge already learnt keeps the hint away.
        Put(board, 9, R, 0);
        h.Step(3);
        Assert.False(hint.Showing);
        Assert.True(MergeHint.Learnt(h.Record));
    }

    public static TheoryData<string, string> Quiet => new()
    {
        { "no two fighters equal", "two types" },
        { "only top-level fighters are equal", "top level" },
        { "the record holds a merged fighter", "learnt" },
        { "the fight is asked for", "fight" },
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void TheHintStaysAway(string _, string when)
    {
        var (h, hint) = OpenBoard(when == "learnt" ? d => d.rangeLock[3] = 0 : null);
        using var __ = h;
        var board = Player(h);
        switch (when)
        {
            // Any two of these differ in type, in level or in both.
            case "two types": Fill(h, board, (2, M, 0), (7, R, 0), (8, M, 1)); break;
            case "top level":
                int top = board.cells[0].character.LevelCount(M) - 1;
                Fill(h, board, (2, M, top), (7, M, top));
                break;
            // Both remaining cases get an equal pair that would bring the hint up, so only the
            // record or the fight request can hold it back.
            default: Fill(h, board, (2, M, 0), (7, M, 0)); break;
        }
        if (when == "fight") h.World.FindObjectOfType<SpawnCharacterPanel>()!.OnFightClick();
        h.Step(3);
        Assert.False(hint.Showing);
        Assert.False(hint.caption!.ActiveInHierarchy);
    }
}
