namespace Fennel.Engine.Tests.Tweening;

/// <summary>A fresh world per test and a way to step it in exact binary fractions of a second.</summary>
public abstract class TweenTestBase
{
    protected const float Step = 0.125f;

    protected TweenTestBase()
    {
        World = new World();
        Owner = new SceneObject("owner");
    }

    protected World World { get; }
    protected SceneObject Owner { get; }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    protected void Run(float seconds, float dt = Step)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) World.Tick(dt);
    }
}
