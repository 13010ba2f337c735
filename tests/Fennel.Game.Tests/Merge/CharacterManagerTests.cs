/*
 * Checks how a board fighter turns its type and level into one visible model, and how merging and
 * hiding change that. Each test boots its own game, takes a fighter straight from a cell of the
 * player's board, and reads back its skins, type parts and events, with no pointer involved. Where
 * a test sets type or level, GetCharacter runs afterwards, directly or inside Put, before the
 * result is checked.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Merge;

public class CharacterManagerTests
{
    [Theory]
    [InlineData(CharacterType.Melee, 0)]
    [InlineData(CharacterType.Melee, 3)]
    [InlineData(CharacterType.Range, 3)]
    [InlineData(CharacterType.Range, 9)]
    public void ShowsOnlyTheModelOfItsTypeAndLevelDrawnSmallerPerLevel(CharacterType type, int level)
    {
        using var h = Boot();
        var board = Player(h);
        Put(board, 7, type, level);
        var f = board.cells[7].character;
        var shown = (type == CharacterType.Melee ? f.meleeSkin : f.rangeSkin)[level]!;

        Assert.Same(shown, f.currentSkin);
        // Both skin lists are searched together, so a model left on from the other type fails too;
        // empty slots are skipped.
        Assert.Single(f.meleeSkin.Concat(f.rangeSkin), m => m != null && m.ActiveSelf);
        Assert.True(shown.ActiveSelf);
        // The melee level 0 model is the base size for both types: level 3 is drawn 0.09 smaller
        // on each axis, level 9 0.27 smaller.
        float s0 = f.Skin(CharacterType.Melee, 0)!.Transform.LocalScale.X;
        Assert.Equal(new Vector3(s0 - 0.03f * level), shown.Transform.LocalScale);
        Assert.Same(shown.GetComponent<Animator>(), f.characterMerge!.animator);
        Assert.Equal(type == CharacterType.Melee, f.meleeChar!.ActiveSelf);
        Assert.Equal(type == CharacterType.Range, f.rangeChar!.ActiveSelf);
    }

    [Fact]
    public void MergeRaisesTheLevelAndAnnouncesItWithTheNewLevelAlreadyInPlace()
    {
        using var h = Boot();
        var f = Player(h).cells[2].character;
        int levelSeen = -1;
        SceneObject? modelSeen = null;
        // The callback runs during the dispatch, so it captures what a listener would see then; -1
        // and null remain if no event comes. Declared after the harness, the recorder is disposed
        // first, before the statics are reset.
        using var merges = new Recorder<EventKey.MergeCharacter>(_ => { levelSeen = f.currentSkinIndex; modelSeen = f.currentSkin; });

        f.OnMerge();

        Assert.Equal(new EventKey.MergeCharacter(1, CharacterType.Melee), Assert.Single(merges.Seen));
        Assert.Equal(1, levelSeen);
        Assert.Same(f.meleeSkin[1], modelSeen);
        Assert.False(f.meleeSkin[0]!.ActiveSelf);
        Assert.True(f.meleeSkin[1]!.ActiveSelf);
        Assert.Same(f.meleeSkin[1]!.GetComponent<Animator>(), f.characterMerge!.animator);
    }

    [Fact]
    public void TopLevelFighterDoesNotMerge()
    {
        using var h = Boot();
        var board = Player(h);
        Put(board, 4, CharacterType.Range, 9);
        using var merges = new Recorder<EventKey.MergeCharacter>();

        board.cells[4].character.OnMerge();

        Assert.Equal(9, board.cells[4].character.currentSkinIndex);
        Assert.Empty(merges.Seen);
    }

    [Fact]
    public void HidingTheFighterHidesItsModelAndTypeParts()
    {
        using var h = Boot();
        var f = Player(h).cells[12].character;
        // Shows the range part starts on, so finding it off below proves that hiding did it.
        Assert.True(f.rangeChar!.ActiveSelf);

        f.SceneObject.SetActive(false);

        Assert.False(f.currentSkin!.ActiveSelf);
        Assert.False(f.meleeChar!.ActiveSelf);
        Assert.False(f.rangeChar.ActiveSelf);
    }

    [Theory]
    [InlineData(12, 9)]
    [InlineData(-3, 0)]
    public void LevelOutsideTheModelsIsClampedWithAWarning(int bad, int shown)
    {
        using var h = Boot();
        var f = Player(h).cells[2].character;
        f.SceneObject.SetActive(false);
        f.currentSkinIndex = bad;
        f.SceneObject.SetActive(true);

        f.GetCharacter();

        // The clamped level is written back to the fighter (12 becomes 9, -3 becomes 0), while the
        // warning names the rejected value.
        Assert.Equal(shown, f.currentSkinIndex);
        Assert.Same(f.meleeSkin[shown], f.currentSkin);
        Assert.Contains(h.Warnings, w => w.Message.Contains($"level {bad}"));
    }

    [Fact]
    public void TypeOtherThanMeleeOrRangeReadsAsRange()
    {
        using var h = Boot();
        var f = Player(h).cells[2].character;
        f.characterType = (CharacterType)7;

        f.GetCharacter();

        Assert.Equal(CharacterType.Range, f.characterType);
        Assert.Same(f.rangeSkin[0], f.currentSkin);
        Assert.False(f.meleeSkin[0]!.ActiveSelf);
    }
}
