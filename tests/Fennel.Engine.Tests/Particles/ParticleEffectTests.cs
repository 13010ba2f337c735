/*
 * Drives a ParticleEffect inside a seeded World and checks its bursts, lifetimes, looping, spread,
 * motion, pausing and allocation. MakeEffect applies a test's settings and spends one tick on
 * Start; the test then plays the effect, advances time with Run and reads the live particles and
 * play counters. The seed goes into World.Random, which makes random directions and speeds
 * repeatable. Time a test counts starts after MakeEffect has returned.
 */
using System.Numerics;

namespace Fennel.Engine.Tests;

public class ParticleEffectTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The setup callback runs after AddComponent but before the first tick, so settings are in
    /// place when Start runs.
    /// </summary>
    private static (World World, ParticleEffect Effect) MakeEffect(Action<ParticleEffect>? setup = null, int seed = 7)
    {
        var world = new World { Random = new Random(seed) };
        var obj = new SceneObject("Effect");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var fx = obj.AddComponent<ParticleEffect>();
        setup?.Invoke(fx);
        world.Tick(Frame); // lets Start run so the effect simulates from the next frame
        return (world, fx);
    }

    private static void Run(World world, float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a tick: 0.2 s
        // gives 12 ticks and 0.45 s gives 27.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Tick(Frame);
    }

    [Fact]
    public void PlayEmitsABurstAtTheObjectsPositionAndRestartsOnReplay()
    {
        var (world, fx) = MakeEffect(f => f.Burst = 12);
        fx.Play();
        Assert.Equal(12, fx.Particles.Length);
        Assert.True(fx.IsPlaying);
        foreach (var p in fx.Particles) Assert.Equal(new Vector3(1, 2, 3), p.Position);

        // Ages the first burst by 12 ticks, so a replay that added to it instead of replacing it
        // could show up to 24 live particles.
        Run(world, 0.2f);
        fx.Play();
        Assert.Equal(12, fx.LiveCount);
        Assert.Equal(2, fx.PlayCount);
    }

    [Fact]
    public void BurstDiesAtTheEndOfItsLifetime()
    {
        var (world, fx) = MakeEffect(f => { f.Burst = 10; f.Lifetime = 0.5f; });
        fx.Play();
        // 27 ticks stay short of the 30 that make up the 0.5 s life, and the 6 below reach 33.
        // Three ticks of margin on both sides keep float error from deciding the result.
        Run(world, 0.45f);
        Assert.Equal(10, fx.LiveCount);
        Assert.True(fx.IsPlaying);
        Run(world, 0.1f);
        Assert.Equal(0, fx.LiveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void LoopEmitsAtItsRateUntilStoppedThenFadesOut()
    {
        var (world, fx) = MakeEffect(f => { f.Burst = 0; f.Loop = true; f.Rate = 30; f.Lifetime = 2f; });
        fx.Play();
        Run(world, 1f);
        // 30 a second for one second gives 30, give or take one for the fraction carried between
        // frames. With a 2 s life none has died yet.
        Assert.InRange(fx.LiveCount, 29, 31);
        Assert.True(fx.IsPlaying);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        // The oldest particles now reach 2 s and die while the last emitted are about 1 s old, so
        // some must remain. The further 1.1 s takes those past their life too.
        Run(world, 1f);
        Assert.InRange(fx.LiveCount, 1, 31);
        Run(world, 1.1f);
        Assert.Equal(0, fx.LiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void DirectionsStayInsideTheSpreadCone(float spread)
    {
        var (_, fx) = MakeEffect(f => { f.Burst = 400; f.Spread = spread; f.Direction = Vector3.UnitZ; });
        fx.Play();
        float widest = 0;
        foreach (var p in fx.Particles)
        {
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp below.
            float cos = Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ);
            widest = Math.Max(widest, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Rotations.Rad2Deg);
        }
        // The lower bound proves the cone is filled, not just respected: a spread of 90 needs a
        // widest angle between 71.5 and 90.5 degrees.
        Assert.InRange(widest, spread * 0.8f - 0.5f, spread + 0.5f);
    }

    [Fact]
    public void ParticlesFallUnderGravityAndBlendColourAndSize()
    {
        var (world, fx) = MakeEffect(f =>
        {
            f.Burst = 1; f.Spread = 0; f.SpeedVariation = 0; f.Speed = 5; f.Gravity = 10; f.Lifetime = 2f;
            f.StartColor = Color.Red; f.EndColor = Color.Blue; f.StartSize = 1f; f.EndSize = 0f;
        });
        fx.Play();
        // Stepping at 1/60 s drifts from the exact curve by about 10 · 1 · (1/60) / 2 = 0.083,
        // inside the 0.2 margin below.
        Run(world, 1f);
        var p = fx.Particles[0];
        // Thrown up at 5 and pulled down at 10: back near the start height after one second.
        Assert.InRange(p.Position.Y, 2f - 0.2f, 2f + 0.2f);
        // One second is half of the 2 s life, so red has gone from 1 to 0.5, blue from 0 to 0.5
        // and size from 1 to 0.5.
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.B, 2);
        Assert.Equal(0.5f, p.Size, 2);
    }

    [Fact]
    public void SameSeedGivesTheSameEffect()
    {
        var (_, a) = MakeEffect(f => f.Burst = 5, seed: 42);
        a.Play();
        var first = a.Particles.ToArray();
        var (_, b) = MakeEffect(f => f.Burst = 5, seed: 42);
        b.Play();
        Assert.Equal(first, b.Particles.ToArray());
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void PausedGameTimeFreezesOnlyScaledEffects(bool realTime, int liveAfter)
    {
        var (world, fx) = MakeEffect(f => { f.Burst = 10; f.Lifetime = 0.5f; f.UseRealTime = realTime; });
        fx.Play();
        // The second that follows is twice the particles' life: an effect on real time empties,
        // while one on scaled time does not age and keeps its 10.
        world.Clock.TimeScale = 0f;
        Run(world, 1f);
        Assert.Equal(liveAfter, fx.LiveCount);
    }

    [Fact]
    public void InactiveEffectCountsThePlayButEmitsNothingAndPlaysOnActivation()
    {
        // PlayOnAwake is set once the component is already active, so it adds no play here and the
        // count of 1 below comes from the explicit Play.
        var (_, fx) = MakeEffect(f => { f.Burst = 8; f.PlayOnAwake = true; });
        fx.SceneObject.SetActive(false);
        fx.Play();
        Assert.Equal(1, fx.PlayCount);
        Assert.Equal(0, fx.LiveCount);

        fx.SceneObject.SetActive(true);
        Assert.Equal(8, fx.LiveCount);
        Assert.Equal(2, fx.PlayCount);
    }

    [Fact]
    public void SteadyLoopDoesNotAllocatePerFrame()
    {
        var (world, fx) = MakeEffect(f => { f.Burst = 50; f.Loop = true; f.Rate = 100; f.Lifetime = 0.5f; f.Gravity = 9.8f; });
        fx.Play();
        // A warm-up of two lifetimes brings births and deaths into balance, so buffers have
        // reached their size before measuring.
        Run(world, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling Update directly keeps the rest of the world's tick out of the measurement.
        for (int i = 0; i < 60; i++) fx.Update();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
