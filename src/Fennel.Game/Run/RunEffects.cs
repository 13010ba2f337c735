namespace Fennel.Game.Run;

/// <summary>Small shared steps of the run's components.</summary>
internal static class RunEffects
{
    /// <summary>Activates the effect's object and plays it from the start.</summary>
    public static void Play(ParticleEffect? effect)
    {
        if (effect == null) return;
        effect.SceneObject.SetActive(true);
        effect.Play();
    }
}
