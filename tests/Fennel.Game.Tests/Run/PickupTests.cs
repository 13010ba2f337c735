/*
 * Checks what coins, jump pads and walls do when runners or other objects touch them, using the
 * real templates in a bare RunStage. The main concern is how often an effect happens: a coin pays
 * once for a whole crowd, while a jump pad answers each runner. Tests that count through shared
 * state, such as the coin record or Haptics, read it beforehand and compare the difference.
 */
namespace Fennel.Game.Tests.Run;

public class PickupTests
{
    /// <summary>Five runners in one lane, one behind the other.</summary>
    private static List<HorizontalMovement> FiveInALane(RunStage s, float x = 0f)
        => Enumerable.Range(0, 5).Select(i => s.Runner(new Vector3(x, 0f, -1.5f * i))).ToList();

    [Fact]
    public void FiveRunnersOverOneCoinAddExactlyOneCoinAndOneGetCoin()
    {
        using var s = new RunStage();
        var coin = s.Place(PickupPrefabs.Coin, new Vector3(0f, 0f, 6f)).GetComponent<CoinObject>()!;
        double before = s.H.Record.coin;
        using var coins = new EventCount<EventKey.GetCoin>();
        var crowd = FiveInALane(s);
        // The last runner starts at z -6, so waiting until all five are past z 9 makes sure that
        // each has crossed the coin at z 6.
        Assert.True(s.StepUntil(() => crowd.All(r => r.Transform.Position.Z > 9f), 3f));
        Assert.Equal(before + CoinObject.Worth, s.H.Record.coin);
        Assert.Equal(1, coins.Count);
        Assert.True(coin.hasClaim);
        Assert.False(coin.coin!.ActiveSelf);
        Assert.Equal(1, coin.effect!.PlayCount);
        // A collected coin stops spinning and bobbing where it is.
        Assert.False(coin.rotateTween!.IsActive || coin.bounceTween!.IsActive);
        var pose = (coin.Transform.Position, coin.Transform.Rotation);
        s.H.Step(30);
        Assert.Equal(pose, (coin.Transform.Position, coin.Transform.Rotation));
    }

    [Fact]
    public void ACoinSpinsAFullTurnIn9SecondsBobsAndStopsWhenDisabled()
    {
        using var s = new RunStage();
        var coin = s.Place(PickupPrefabs.Coin, new Vector3(2f, 0f, 6f)).GetComponent<CoinObject>()!;
        s.H.Step();
        Assert.Equal(new Vector3(2f, 0f, 6f), coin.startPos);
        // With the step above this makes 135 frames, or 2.25 s: at 40 degrees per second that is
        // 90 degrees, which reads as 270 in the negative direction.
        s.H.Step(134);
        // A quarter turn the negative way at 40 degrees per second, and a quarter of a bob cycle down.
        Assert.InRange(coin.Transform.EulerAngles.Y, 269.5f, 270.5f);
        Assert.InRange(coin.Transform.Position.Y, -0.1f, 0f);
        coin.SceneObject.SetActive(false);
        Assert.False(coin.rotateTween!.IsActive);
        Assert.False(coin.bounceTween!.IsActive);
    }

    [Fact]
    public void FiveRunnersOverAJumpPadMakeFiveJumpsAndPulsesAndOtherObjectsOnlyLog()
    {
        using var s = new RunStage();
        s.Place(PickupPrefabs.JumpPad, new Vector3(0f, 0f, 6f));
        s.Crate(new Vector3(0f, 0f, 6f));
        s.H.Step(2);
        Assert.Equal(1, s.H.LoggedCount("Jumping"));
        int pulses = Haptics.PulseCount;
        var crowd = FiveInALane(s);
        float peak = 0f;
        for (int i = 0; i < 180; i++)
        {
            s.H.Step();
            peak = MathF.Max(peak, crowd.Max(r => r.Transform.Position.Y));
        }
        // The count matches whole messages: "Jumping" was logged six times, once for the crate,
        // yet "Jump" gives only the five runners.
        Assert.Equal(5, s.H.LoggedCount("Jump"));
        Assert.Equal(6, s.H.LoggedCount("Jumping"));
        Assert.Equal(5, Haptics.PulseCount - pulses);
        Assert.Equal(50, Haptics.LastPulseMs);
        Assert.True(peak > 6.5f);
    }

    /// <summary>
    /// The limit is inclusive: 22 is enough and 21.9 is not.
    /// </summary>
    [Theory]
    [InlineData(22f, true)]
    [InlineData(21.9f, false)]
    [InlineData(25f, true)]
    public void AWallGivesWayToARunnerOfMass22AndHoldsUnderALighterOne(float mass, bool givesWay)
    {
        using var s = new RunStage();
        var wall = s.Place(PickupPrefabs.Wall, new Vector3(0f, 0f, 8f)).GetComponent<WallBox>()!;
        // Lets the boxes settle first, so that their own settling is not counted as movement
        // caused by the runner.
        s.H.StepSeconds(0.5f);
        var start = wall.rbs.Select(b => b.Transform.Position).ToArray();
        s.Runner(Vector3.Zero, mass);
        s.H.StepSeconds(1.5f);
        Assert.Equal(givesWay, wall.hasChangeMass);
        Assert.All(wall.rbs, b => Assert.Equal(givesWay ? 1f : PickupPrefabs.HeavyBoxMass, b.Mass));
        // Takes the box that moved furthest. One box pushed away is enough for a wall that gives
        // way, but a wall that holds must keep each box within 0.5.
        float moved = wall.rbs.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i])).Max();
        if (givesWay) Assert.True(moved > 1.5f, $"boxes moved only {moved}");
        else Assert.True(moved < 0.5f, $"boxes moved {moved}");
    }

    [Fact]
    public void ANonRunnerInAWallLeavesItHeavy()
    {
        using var s = new RunStage();
        var wall = s.Place(PickupPrefabs.Wall, new Vector3(0f, 0f, 8f)).GetComponent<WallBox>()!;
        var crate = s.Crate(new Vector3(0f, 0f, 8f));
        // Well above the 22 that makes a wall give way under a runner, so mass alone is shown not
        // to be enough.
        crate.GetComponent<Rigidbody>()!.Mass = 100f;
        s.H.StepSeconds(0.5f);
        Assert.False(wall.hasChangeMass);
    }
}
