namespace Fennel.Game.Run;

/// <summary>A cleaver that chops down onto the track. The floor button hides it.</summary>
public class Knife : DisarmableObstacle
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
