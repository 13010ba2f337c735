using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Flow;

public class LevelReplacementTests
{
    [Fact]
    public void TheOldLevelsRunnersCannotFinishTheLevelThatReplacesIt()
    {
        using var h = new GameHarness();
        h.Step();
        var oldCrowd = h.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!;
        h.StepSeconds(StartPanel.LockTime + 0.1f);
        h.Press(new Vector2(270f, 600f));
        h.Release();
        Assert.True(oldCrowd.horizontalMovement!.canMove);
        // The old lead is about to cross the finish when the level is replaced: in the frame of the
        // spawn both levels still stand, and the new crowd already listens for the finish.
        var finish = h.Game.LevelManager!.Transform.FindDeep("Finish")!;
        oldCrowd.horizontalMovement.Transform.Position = finish.Position - new Vector3(0f, 0f, 0.3f);
        var handed = new List<List<SceneObject>>();
        Action<EventKey.JumpToBoard> record = e => handed.Add(e.listChar);
        EventDispatcher.Instance.RegisterListener(record);

        h.Game.SpawnLevel(1);
        // A frame of one fixed step, so the physics runs while both levels stand.
        h.World.Tick(0.02f);
        h.StepSeconds(1f);

        var newCrowd = h.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!;
        Assert.NotSame(oldCrowd, newCrowd);
        Assert.DoesNotContain(handed, list => ReferenceEquals(list, newCrowd.character));
        Assert.Equal(0f, newCrowd.horizontalMovement!.Transform.Position.Z, 3);
        Assert.True(h.Game.startPanel!.ActiveSelf);
        EventDispatcher.Instance.RemoveListener(record);
    }
    [Fact]
    public void AFightersModelServesTheNextLevelAsIfNewAndOnItsOwnSide()
    {
        // The enemy's fighter is of the same type and rank as the player's in the same cell.
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        Assert.Equal("2:M0", Describe(Enemy(h)));
        var fighter = Player(h).cells[2].character;
        var model = fighter.currentSkin!;
        var animator = model.GetComponent<Animator>()!;
        var asBuilt = Look(model);
        // The fight leaves its marks on the model: a final pose, a flag, a flash and a swell under way.
        StartFight(h);
        animator.SetBool(GameAnimation.MovingFlag, true);
        animator.SetTrigger("dead");
        FighterFlash.Of(fighter).Flash(5f, 1f);
        FighterFlash.Of(fighter).Punch(5f, 0.5f);
        h.Step(10);
        Assert.NotEqual(asBuilt, Look(model));

        h.Game.SpawnLevel(1);
        h.Step();

        var again = Player(h).cells[2].character;
        Assert.NotSame(fighter, again);
        Assert.Same(model, again.currentSkin);
        Assert.Same(again.Transform, model.Transform.Parent!.Parent);
        Assert.Same(animator, Fighter(Player(h), 2).animator);
        Assert.Equal(GameAnimation.Idle, animator.State);
        Assert.False(animator.HasBool(GameAnimation.MovingFlag));
        Assert.Equal(0, animator.TriggerCount("dead"));
        Assert.Null(animator.LastTrigger);
        Assert.Equal(asBuilt, Look(model));
        // The enemy's model of the same rank stays the enemy's: every shown model wears its own side's colour.
        foreach (var (board, color) in new[] { (Player(h), FighterLook.PlayerColor), (Enemy(h), FighterLook.EnemyColor) })
            foreach (var cell in board.cells.Where(c => c.character.SceneObject.ActiveSelf))
                Assert.All(cell.character.currentSkin!.GetComponentsInChildren<MeshRenderer>().Where(m => m.Name == FighterModels.TeamPart),
                    m => Assert.Equal(color, m.Color));
    }

    [Fact]
    public void AFightersPartsServeTheNextLevelAsBuiltAndForTheirNewSide()
    {
        using var h = Boot(LevelOne((2, 1, "ENEMY")));
        var archer = Fighter(Player(h), 12);
        var bullet = archer.bullet!;
        var bar = archer.health!;
        StartFight(h);
        archer.OnHitDamage(1f);
        for (int i = 0; i < 600 && !bullet.ActiveSelf; i++) h.Step();
        Assert.True(bullet.ActiveSelf, "the archer never shot");
        Assert.NotEqual(FighterBuilder.FillSize, bar.Size);

        h.Game.SpawnLevel(1);
        h.Step();

        var again = Fighter(Player(h), 12);
        var kept = new[] { again, Fighter(Player(h), 2), Fighter(Enemy(h), 2) };
        Assert.Contains(kept, f => ReferenceEquals(f.bullet, bullet));
        Assert.Null(archer.bullet);
        // The shot that was in flight does not land on the new level: the projectile stays home.
        h.Step(60);
        foreach (var f in kept)
        {
            Assert.False(f.bullet!.ActiveSelf);
            Assert.Equal(FighterBuilder.BulletRest, f.bullet.Transform.LocalPosition);
            Assert.False(f.healthBar!.ActiveSelf);
            Assert.Equal(FighterBuilder.FillSize, f.health!.Size);
            Assert.All(f.effectHitDamage, e => Assert.Equal(0, e.LiveCount));
            Assert.Same(f.isEnemy ? FighterBuilder.EnemyHealthSprite : FighterBuilder.PlayerHealthSprite, f.health.Sprite);
            Assert.Equal(!f.isEnemy, f.Transform.Find(FighterLook.PlayerBase)!.SceneObject.ActiveSelf);
            Assert.Equal(f.isEnemy, f.Transform.Find(FighterLook.EnemyBase)!.SceneObject.ActiveSelf);
        }
    }

    // Every part's local pose and every mesh's colour, in hierarchy order.
    private static List<string> Look(SceneObject model)
    {
        var look = new List<string>();
        void Walk(Transform t)
        {
            look.Add($"{t.SceneObject.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var m in t.SceneObject.Components.OfType<MeshRenderer>()) look.Add($"  {m.Color}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(model.Transform);
        return look;
    }
}
