namespace Fennel.Game.Run;

/// <summary>A giant mallet that slams down across part of the track. The floor button hides it.</summary>
public class Hammer : DisarmableObstacle
{
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;

    protected override void Disarm()
    {
        obstacle?.SetActive(false);
        RunEffects.Play(effect);
    }
}
