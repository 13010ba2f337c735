/*
 * Boots the whole game through the harness and checks the arena around a fight: how the camera
 * frames the two boards, what each cell's fighter is made of, and what the events at a fight's
 * start and end set off. The helpers imported from ArenaKit reach into the running world, so the
 * tests look at live boards instead of building their own. Each test owns the harness it boots and
 * disposes it on leaving. Where events matter, a Recorder is created before the action that sends
 * them, since it has to be listening by then.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Combat;

public class ArenaTests
{
    // The window can take any shape: portrait, a tall narrow strip, landscape, the smallest it allows.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(330, 990)]
    [InlineData(180, 600)]
    [InlineData(960, 540)]
    [InlineData(320, 320)]
    public void TheBoardCameraFramesBothBoardsWithThePlayersBelow(int width, int height)
    {
        using var h = Boot();
        // The size has to be set before the boards are framed, so that the camera is placed for
        // this shape of window.
        h.World.Screen.Width = width;
        h.World.Screen.Height = height;
        FrameBoards(h);
        // Both start at the far extreme, so the first cell measured replaces them. Screen Y grows
        // downward here: the lowest enemy point is the largest Y and the highest player point the
        // smallest.
        float lowestEnemy = float.MinValue, highestPlayer = float.MaxValue;
        foreach (var (board, enemy) in new[] { (Player(h), false), (Enemy(h), true) })
        {
            foreach (var cell in board.cells)
            {
                var feet = h.ScreenOf(cell.Transform.Position);
                var head = h.ScreenOf(cell.Transform.Position + new Vector3(0, FighterBuilder.HealthBarHeight, 0));
                // Besides the feet and the health bar's height, a point one unit to either side of
                // the cell is measured, so a fighter's width has to fit the window too, not just
                // its centre.
                foreach (var p in new[] { feet, head, h.ScreenOf(cell.Transform.Position + new Vector3(1f, 0, 0)), h.ScreenOf(cell.Transform.Position - new Vector3(1f, 0, 0)) })
                {
                    Assert.InRange(p.X, 0f, width);
                    // The top strip belongs to the coin and level labels, the bottom to the buttons and the banner.
                    Assert.InRange(p.Y / height, 120f / 960f, 760f / 960f);
                }
                // Enemies count by their feet and players by their heads, the two edges that face
                // each other, so the final check demands a real gap between the boards.
                if (enemy) lowestEnemy = Math.Max(lowestEnemy, feet.Y);
                else highestPlayer = Math.Min(highestPlayer, head.Y);
            }
        }
        Assert.True(highestPlayer > lowestEnemy, "the player's board is drawn below the enemy board");
    }

    [Fact]
    public void EveryFighterHasAllModelsWithTheAnimatedPartsAndASideMark()
    {
        using var h = Boot();
        var parts = new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon" };
        foreach (var (board, enemy) in new[] { (Player(h), false), (Enemy(h), true) })
        {
            foreach (var cell in board.cells)
            {
                var f = cell.character;
                // A fighter's parts besides its models are made when it first shows; an empty cell's are made only when asked for.
                Assert.Equal(f.SceneObject.ActiveSelf, f.PartsMade);
                // The check of PartsMade above must come first, because this call makes the parts
                // and would hide whether they had been made early.
                f.EnsureParts();
                Assert.True(f.PartsMade);
                Assert.Equal(10, f.meleeSkin.Length);
                Assert.Equal(10, f.rangeSkin.Length);
                // Only the model shown is made with the level; every other is made when first asked for.
                Assert.InRange(f.meleeSkin.Concat(f.rangeSkin).Count(m => m != null), 0, 1);
                // Skin makes a missing model when asked, so this walks ten levels of both types
                // and forces all twenty into being. The distinct count then shows that no two
                // levels or types share a model.
                var all = Enumerable.Range(0, 10).SelectMany(l => new[] { f.Skin(CharacterType.Melee, l)!, f.Skin(CharacterType.Range, l)! }).ToList();
                Assert.Equal(20, all.Distinct().Count());
                foreach (var model in all)
                {
                    Assert.NotNull(model.GetComponent<Animator>());
                    var lazy = model.GetComponent<ModelParts>()!;
                    // A hidden model has its components but not yet its body parts. This has to be
                    // read before EnsureBuilt, and the search for named parts below works only
                    // after it.
                    Assert.Equal(model.ActiveSelf, lazy.IsBuilt);
                    lazy.EnsureBuilt();
                    foreach (var part in parts) Assert.NotNull(model.Transform.FindDeep(part));
                    // Most of the models are hidden, so inactive renderers must be included.
                    // NotEmpty is needed as well, because Assert.All passes on an empty list.
                    var team = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(m => m.Name == FighterModels.TeamPart).ToList();
                    Assert.NotEmpty(team);
                    Assert.All(team, m => Assert.Equal(enemy ? FighterLook.EnemyColor : FighterLook.PlayerColor, m.Color));
                }
                Assert.Equal(!enemy, f.Transform.Find(FighterLook.PlayerBase)!.SceneObject.ActiveSelf);
                Assert.Equal(enemy, f.Transform.Find(FighterLook.EnemyBase)!.SceneObject.ActiveSelf);
                var fighter = Fighter(board, cell.id);
                Assert.Same(fighter.health, fighter.healthBar!.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>());
                // A pivot on the left edge keeps that end of the bar in place when its width
                // shrinks with the fighter's health.
                Assert.Equal(new Vector2(0f, 0.5f), fighter.health!.Pivot);
                Assert.Same(enemy ? FighterBuilder.EnemyHealthSprite : FighterBuilder.PlayerHealthSprite, fighter.health.Sprite);
                var baseTeam = f.Transform.Find((enemy ? FighterLook.EnemyBase : FighterLook.PlayerBase) + "/" + FighterModels.TeamPart)!;
                Assert.Equal(enemy ? FighterLook.EnemyColor : FighterLook.PlayerColor, baseTeam.SceneObject.GetComponent<MeshRenderer>()!.Color);
                Assert.False(fighter.healthBar.ActiveSelf);
                Assert.NotNull(fighter.bullet);
                Assert.False(fighter.bullet!.ActiveSelf);
                Assert.NotNull(fighter.collider);
                Assert.NotEmpty(fighter.effectHitDamage);
                Assert.Equal(cell.canPut, !f.SceneObject.ActiveSelf);
            }
        }
        // The board has 15 cells and starts with two fighters, which leaves 13 cells whose fighter
        // is hidden.
        Assert.Equal(13, Player(h).cells.Count(c => !c.character.SceneObject.ActiveSelf));
    }

    [Fact]
    public void PicturesAreRenderedFromTheFighterModels()
    {
        using var h = Boot();
        var pictures = DataManager.Instance!.CharacterSpriteData!;
        Assert.Equal(10, pictures.meleeChar.Count);
        Assert.Equal(10, pictures.RangeChar.Count);
        // The picture holds a model to copy, not an image. Entry 7 must give the range model of
        // level 7, so the list index and the level have to stay in step.
        var model = SceneObject.Instantiate(pictures.RangeChar[7].ModelSource!);
        Assert.Equal("Range_7", model.Name);
        Assert.NotNull(model.GetComponent<Animator>());
    }

    [Fact]
    public void ConfettiPlaysOnAWinOnly()
    {
        using var h = Boot();
        // The loss goes first: the count of one after the win then also proves that the loss added
        // nothing.
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(false));
        Assert.Equal(0, Arena(h).confetti!.PlayCount);
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        Assert.Equal(1, Arena(h).confetti!.PlayCount);
    }

    [Fact]
    public void FirstTargetingFollowsTheFightStartAfterFifteenHundredthsOfASecondOfRealTime()
    {
        using var h = Boot();
        using var sorts = new Recorder<EventKey.SortPositionCombat>();
        // With game time stopped, a delay measured in scaled time would never run out, so the
        // event can arrive only if real time is counted.
        h.World.Clock.TimeScale = 0f;

        StartFight(h);
        // 0.13 s is still short of the 0.15 s delay; the next 0.04 s brings the total to 0.17 s,
        // just past it.
        h.StepSeconds(0.13f);
        Assert.Empty(sorts.Seen);
        h.StepSeconds(0.04f);

        Assert.Same(Arena(h).charPosition, Assert.Single(sorts.Seen).posChar);
    }
}
