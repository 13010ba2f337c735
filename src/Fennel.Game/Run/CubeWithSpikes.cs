namespace Fennel.Game.Run;

/// <summary>A spiked cube sliding on its base. The floor button hides it.</summary>
public class CubeWithSpikes : DisarmableObstacle
{
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;
    /// <summary>The cube's base, hidden with it.</summary>
    public SceneObject? spikeBase;

    protected override void Disarm()
    {
        obstacle?.SetActive(false);
        spikeBase?.SetActive(false);
        RunEffects.Play(effect);
    }
}
