using Fennel.Game.Run;

namespace Fennel.Game.Tests.Run;

public class CameraFollowTests
{
    private static (CameraFollow follow, Transform target) Rig(RunStage s, bool locked = false)
    {
        var target = new SceneObject("Target").Transform;
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0f, 10f, -12f);
        var follow = cam.AddComponent<CameraFollow>();
        follow.transformToFollow = target;
        follow.lockHorizontalAxis = locked;
        s.H.Step();
        return (follow, target);
    }

    [Theory]
    [InlineData(6f, false, 4f)]
    [InlineData(-3f, false, -2f)]
    [InlineData(6f, true, 0f)]
    public void TheGoalFollowsTheTargetsSideOnlyInPart(float targetX, bool locked, float goalX)
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s, locked);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Offset);
        target.Position = new Vector3(targetX, 0f, 30f);
        Assert.Equal(new Vector3(goalX, 10f, 18f), follow.Goal());
        s.H.Step(600);
        Assert.True(Vector3.Distance(new Vector3(goalX, 10f, 18f), follow.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void EachFrameClosesATwelfthOfTheSideAndHeightGapAndAllOfTheGapAlongTheTrack()
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s);
        target.Position = new Vector3(6f, 3f, 20f);
        s.H.Step();
        var p = follow.Transform.Position;
        Assert.Equal(4f / 12f, p.X, 4);
        Assert.Equal(10f + 3f / 12f, p.Y, 4);
        Assert.Equal(8f, p.Z, 4);
    }

    [Fact]
    public void WithoutATargetOrWithFollowingOffTheCameraStays()
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s);
        target.Position = new Vector3(3f, 0f, 40f);
        follow.canFollow = false;
        s.H.Step(5);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Transform.Position);
        follow.canFollow = true;
        follow.transformToFollow = null;
        s.H.Step(5);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Transform.Position);
    }
}
