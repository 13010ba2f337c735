namespace Fennel.Game.Run;

/// <summary>A cleaver that chops down onto the track. The floor button hides it.</summary>
public class Knife : ObstacleObject
{
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;

    protected override void Start()
        => EventDispatcher.Instance.RegisterListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    protected override void OnDestroy()
        => EventDispatcher.Instance.RemoveListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    private void TriggerDestroyObstacle()
    {
        obstacle?.SetActive(false);
        RunEffects.Play(effect);
    }
}
