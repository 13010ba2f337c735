/*
 * Runs the Animator set up by GameAnimation.AddTo on small models made of named parts, and checks
 * its state, clock, trigger history and the poses it gives the parts. MakeModel builds a model in
 * its own World, Run advances that world in steps of 1/60 second, and Part with AngleDegrees
 * measures how far a part has moved from its rest pose. Triggers choose states and flags adjust
 * the pose, but a pose changes only when the world ticks, so tests take the rest values before the
 * first Run.
 */
using System.Numerics;

namespace Fennel.Game.Tests.Animation;

/// <summary>The animator posing the game's models with the game's parts, states and tuning.</summary>
public class GameAnimationTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Leaving out the parts gives the six-part body. Since parts is a params array after an
    /// optional argument, a caller naming parts has to pass the initial state too, as in
    /// MakeModel("Idle", "Glove").
    /// </summary>
    private static (World World, Animator Animator, SceneObject Model) MakeModel(string initialState = "Idle", params string[] parts)
    {
        var world = new World();
        if (parts.Length == 0) parts = new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" };
        var template = new Template("Model", root =>
        {
            float x = 0;
            foreach (var name in parts)
                new SceneObject(name).Transform.SetParent(root.Transform, false);
            // Spaces the parts along x at 0.3, 0.6 and so on, with y = 1. Tests that look at
            // height rely on that 1 as the rest value.
            foreach (var child in root.Transform.Children) child.LocalPosition = new Vector3(x += 0.3f, 1f, 0f);
            GameAnimation.AddTo(root).InitialState = initialState;
        });
        var model = world.Instantiate(template);
        return (world, model.GetComponent<Animator>()!, model);
    }

    /// <summary>
    /// Rounding keeps a float quotient just under a whole number from losing a tick: 0.3 seconds
    /// gives 18. The callback runs before its tick, so it samples the pose left by the previous
    /// one, and a trigger set there is seen by the tick that follows.
    /// </summary>
    private static void Run(World world, float seconds, Action? everyFrame = null)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) { everyFrame?.Invoke(); world.Tick(Frame); }
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, so a
    /// quarter turn gives 0.7071, then 45 degrees, doubled to 90. The absolute value is needed
    /// because q and -q are the same rotation, and the cap at 1 because rounding could push the dot
    /// product above it and make Acos return NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * Rotations.Rad2Deg;

    private static Transform Part(SceneObject model, string name) => model.Transform.Find(name)!;

    [Fact]
    public void TriggersAndFlagsAreRecorded()
    {
        var (_, anim, _) = MakeModel();
        anim.HistoryCapacity = 3;
        foreach (var t in new[] { "Run", "attack", "Run", "hold", "land" }) anim.SetTrigger(t);
        anim.SetBool("isMoving", true);
        anim.SetFloat("speed", 2.5f);

        Assert.Equal("land", anim.LastTrigger);
        // Only the last three of the five triggers fit the history, yet the count for "Run" is 2,
        // because counts also cover triggers that have dropped out.
        Assert.Equal(new[] { "Run", "hold", "land" }, anim.Triggers);
        Assert.Equal(2, anim.TriggerCount("Run"));
        Assert.Equal(0, anim.TriggerCount("dead"));
        Assert.True(anim.GetBool("isMoving"));
        Assert.False(anim.GetBool("Punch"));
        // Reading a flag that was never set gives false and must not create it.
        Assert.False(anim.HasBool("Punch"));
        Assert.Equal(2.5f, anim.GetFloat("speed"));

        // A longer history wraps round its store and still reads oldest first.
        anim.HistoryCapacity = 20;
        // One hundred triggers through 20 places leave t80 to t99.
        for (int i = 0; i < 100; i++) anim.SetTrigger("t" + i);
        Assert.Equal(Enumerable.Range(80, 20).Select(i => "t" + i), anim.Triggers);
    }

    [Fact]
    public void CulledAnimatorKeepsTimeOffscreenAndPosesWhereItsClipHasGotOnceSeen()
    {
        var (twinWorld, twin, twinModel) = MakeModel();
        var (world, anim, model) = MakeModel();
        World.SetCurrent(world);
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        eye.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // looking away
        eye.AddComponent<Camera>();
        anim.Culling = AnimatorCulling.CullWhenOffscreen;
        var rest = Part(model, "LegL").LocalRotation;
        anim.SetTrigger("Run");
        twin.SetTrigger("Run");

        Run(world, 0.3f);
        // While culled, the clock runs on but the leg stays exactly at rest.
        Assert.True(anim.Culled);
        Assert.Equal(rest, Part(model, "LegL").LocalRotation);
        Assert.Equal(0.3f, anim.StateTime, 3);

        eye.Transform.Rotation = Quaternion.Identity;
        world.Tick(Frame);
        World.SetCurrent(twinWorld);
        twin.SetTrigger("Run");
        // One tick more than 0.3 seconds, to match the 18 ticks the other model spent unseen plus
        // the one in which it was seen.
        Run(twinWorld, 0.3f + Frame);
        Assert.False(anim.Culled);
        // Guards the comparison below, which would also pass if both legs were still at rest.
        Assert.True(AngleDegrees(rest, Part(model, "LegL").LocalRotation) > 1f, "the pose did not move once seen");
        Assert.True(AngleDegrees(Part(twinModel, "LegL").LocalRotation, Part(model, "LegL").LocalRotation) < 0.01f);
    }

    [Fact]
    public void RetriggeringTheCurrentStateKeepsItsTime()
    {
        var (world, anim, _) = MakeModel();
        // Sets "Run" before each of 30 ticks. The time reaches 0.5 only if a repeated trigger
        // leaves the clock alone, while the count still goes up each time.
        Run(world, 0.5f, () => anim.SetTrigger("Run"));

        Assert.Equal("Run", anim.State);
        Assert.Equal(0.5f, anim.StateTime, 3);
        Assert.Equal(30, anim.TriggerCount("Run"));
    }

    [Fact]
    public void DisabledAnimatorFreezesTimeAndPoseButRecordsTriggers()
    {
        var (world, anim, model) = MakeModel();
        anim.SetTrigger("Run");
        Run(world, 0.2f);
        var frozenTime = anim.StateTime;
        var frozenLeg = Part(model, "LegL").LocalRotation;

        anim.Enabled = false;
        anim.SetTrigger("attack");
        Run(world, 0.3f);

        Assert.Equal(frozenTime, anim.StateTime);
        Assert.Equal("Run", anim.State);
        Assert.Equal("attack", anim.LastTrigger);
        Assert.Equal(1, anim.TriggerCount("attack"));
        Assert.Equal(frozenLeg, Part(model, "LegL").LocalRotation);

        anim.Enabled = true;
        Run(world, 0.1f);
        // The clock goes on from about 0.2 to 0.3. Had the attack recorded while disabled started
        // late, with a clock of its own, the time would be near 0.1 instead.
        Assert.Equal(frozenTime + 0.1f, anim.StateTime, 3);
    }

    [Fact]
    public void LimbsSwingInRunAndReturnToRestInIdle()
    {
        var (world, anim, model) = MakeModel();
        var leg = Part(model, "LegL");
        var rest = leg.LocalRotation;
        var restPosition = leg.LocalPosition;

        anim.SetTrigger("Run");
        float widest = 0;
        Run(world, 0.5f, () => widest = Math.Max(widest, AngleDegrees(rest, leg.LocalRotation)));
        Assert.True(widest > 20f, $"leg swung only {widest}°");

        anim.SetTrigger("Idle");
        // A single tick has to bring the leg back, so leaving Run involves no gradual blend.
        world.Tick(Frame);
        Assert.True(AngleDegrees(rest, leg.LocalRotation) < 0.01f);
        Assert.Equal(restPosition, leg.LocalPosition);
    }

    /// <summary>
    /// Looks on both sides of the state's end: "land" is checked after 0.2 and 0.3 seconds,
    /// "attack" after 0.45 and 0.55.
    /// </summary>
    [Theory]
    [InlineData("land", 0.25f)]
    [InlineData("attack", 0.5f)]
    public void ShortStatesFallBackToIdle(string state, float duration)
    {
        var (world, anim, _) = MakeModel();
        anim.SetTrigger(state);
        Run(world, duration - 0.05f);
        Assert.Equal(state, anim.State);
        Run(world, 0.1f);
        Assert.Equal("Idle", anim.State);
    }

    [Fact]
    public void DeadFallsOverAndStaysDeadWhileRunKeepsComing()
    {
        var (world, anim, model) = MakeModel();
        var body = Part(model, "Body");
        var rest = body.LocalRotation;
        anim.SetTrigger("dead");
        // "Run" is already set before the first tick after "dead", so dead has to hold from the
        // start and not only once the fall is over.
        Run(world, 1f, () => anim.SetTrigger("Run"));

        Assert.Equal("dead", anim.State);
        Assert.InRange(AngleDegrees(rest, body.LocalRotation), 85f, 95f);
        Assert.True(body.LocalPosition.Y < 0.2f, "the body should lie near the ground");

        // The way out of dead; it takes effect at once, without a tick.
        anim.ResetState();
        Assert.Equal("Idle", anim.State);
    }

    /// <summary>
    /// A flag set to false differs from one never set. With isMoving false, Run keeps the legs
    /// still, while LimbsSwingInRunAndReturnToRestInIdle never sets the flag and sees them swing.
    /// Set to true, it swings them even in Idle.
    /// </summary>
    [Theory]
    [InlineData("Idle", true, true)]
    [InlineData("Run", false, false)]
    [InlineData("Run", true, true)]
    public void MovingFlagChoosesBetweenRunAndIdlePoses(string state, bool moving, bool legsSwing)
    {
        var (world, anim, model) = MakeModel();
        var leg = Part(model, "LegL");
        var rest = leg.LocalRotation;
        anim.SetTrigger(state);
        anim.SetBool("isMoving", moving);
        float widest = 0;
        Run(world, 0.5f, () => widest = Math.Max(widest, AngleDegrees(rest, leg.LocalRotation)));
        Assert.Equal(legsSwing, widest > 20f);
    }

    [Fact]
    public void PunchSlidesTheGloveAlongItsOwnForwardAndBack()
    {
        var (world, anim, model) = MakeModel("Idle", "Glove");
        var glove = Part(model, "Glove");
        // Turned a quarter right, so its own forward is the model's +x.
        glove.LocalRotation = Rotations.Euler(0, 90, 0);
        // The glove was turned after the model was built, so the animator has to take its rest
        // pose again for the slide to follow the new direction.
        anim.Rebind();
        var rest = glove.LocalPosition;

        anim.SetBool("Punch", true);
        Run(world, 0.5f);
        var reach = glove.LocalPosition - rest;
        Assert.Equal(anim.PunchDistance, reach.X, 3);
        Assert.Equal(0f, reach.Z, 3);

        anim.SetBool("Punch", false);
        Run(world, 0.5f);
        Assert.Equal(rest.X, glove.LocalPosition.X, 3);
    }

    [Fact]
    public void PressSinksTheCapAndKeepsItDown()
    {
        var (world, anim, model) = MakeModel("Idle", "Cap");
        var cap = Part(model, "Cap");
        float restY = cap.LocalPosition.Y;
        anim.SetTrigger("Press");
        // Much longer than a press needs, to show that the cap neither springs back nor keeps
        // sinking.
        Run(world, 2f);
        Assert.Equal(restY - anim.PressDepth, cap.LocalPosition.Y, 3);
    }

    [Fact]
    public void GroundSpikesPopInALoopUntilTheAnimatorIsSwitchedOff()
    {
        var (world, anim, model) = MakeModel("Pop", "Spikes");
        var spikes = Part(model, "Spikes");
        float restY = spikes.LocalPosition.Y;
        float low = float.MaxValue, high = float.MinValue;
        // The first sample is taken before any tick, so high is at least restY; finding it equal
        // to restY shows that the spikes go down from where they were placed and do not rise above
        // it. Two periods cover the repeat.
        Run(world, 2 * anim.PopPeriod, () => { low = Math.Min(low, spikes.LocalPosition.Y); high = Math.Max(high, spikes.LocalPosition.Y); });
        Assert.Equal(restY - anim.PopHeight, low, 3);
        Assert.Equal(restY, high, 3);

        anim.Enabled = false;
        var frozen = spikes.LocalPosition;
        Run(world, anim.PopPeriod);
        Assert.Equal(frozen, spikes.LocalPosition);
    }

    [Fact]
    public void UnknownStateHoldsTheRestPose()
    {
        var (world, anim, model) = MakeModel();
        anim.SetTrigger("Run");
        Run(world, 0.3f);
        // An unknown name is still accepted as the state, but it has no pose, so one tick puts the
        // parts back where MakeModel placed them.
        anim.SetTrigger("Dance");
        world.Tick(Frame);
        foreach (var part in model.Transform.Children)
            Assert.Equal(1f, part.LocalPosition.Y, 4);
        Assert.True(AngleDegrees(Quaternion.Identity, Part(model, "LegL").LocalRotation) < 0.01f);
        Assert.Equal("Dance", anim.State);
    }

    [Fact]
    public void SteadyRunningDoesNotAllocatePerFrame()
    {
        var (world, anim, _) = MakeModel("Idle", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon", "Glove");
        anim.SetBool("Punch", true);
        // Warms up first, so that one-time allocations fall outside the measured stretch.
        Run(world, 0.5f, () => anim.SetTrigger("Run"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls LateUpdate directly, which keeps the rest of the world's tick out of the figure.
        // The trigger is inside the loop, so recording it must not allocate either.
        for (int i = 0; i < 60; i++) { anim.SetTrigger("Run"); anim.LateUpdate(); }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
