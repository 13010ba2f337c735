using Fennel.Game.Services;

namespace Fennel.Game.Run;

/// <summary>A mine that explodes on the first thing entering it, killing it if it is a runner.</summary>
public class BombTrigger : ObstacleObject
{
    /// <summary>The mine, hidden by the explosion.</summary>
    public SceneObject? mineObject;
    /// <summary>The explosion.</summary>
    public ParticleEffect? effect;
    /// <summary>Set by the first entry; the bomb does nothing afterwards.</summary>
    public bool hasExplore;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasExplore) return;
        hasExplore = true;
        base.OnTriggerEnter(other);
        RunEffects.Play(effect);
        mineObject?.SetActive(false);
        SoundManager.Instance.PlaySFX(SFXType.Explosion);
        CameraShake.Main(CameraShake.BombStrength, CameraShake.BombSeconds);
    }
}
