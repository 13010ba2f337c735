namespace Fennel.Game.Run;

/// <summary>Blades spinning low over the track. The floor button hides it.</summary>
public class RotatingBlade : DisarmableObstacle
{
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;

    protected override void Disarm()
    {
        obstacle?.SetActive(false);
        RunEffects.Play(effect);
    }
}
