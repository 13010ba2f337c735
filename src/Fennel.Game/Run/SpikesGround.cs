namespace Fennel.Game.Run;

/// <summary>Spikes popping out of a floor plate. The floor button hides it.</summary>
public class SpikesGround : DisarmableObstacle
{
    /// <summary>The spikes' animation; switched off, it stops where it is.</summary>
    public Animator? anim;
    /// <summary>The spikes.</summary>
    public SceneObject? spike;
    /// <summary>The floor plate.</summary>
    public SceneObject? spikeBase;
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;

    protected override void Disarm()
    {
        if (anim != null) anim.Enabled = false;
        spike?.SetActive(false);
        spikeBase?.SetActive(false);
        RunEffects.Play(effect);
    }
}
