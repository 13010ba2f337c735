namespace Fennel.Game.Run;

/// <summary>A blade that shoots out of the track side and pulls back. The floor button hides it.</summary>
public class BladeExtended : DisarmableObstacle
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
