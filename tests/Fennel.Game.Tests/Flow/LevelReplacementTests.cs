using Fennel.Game.Run;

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
}
