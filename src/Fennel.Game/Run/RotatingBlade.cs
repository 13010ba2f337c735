namespace Fennel.Game.Run;

/// <summary>Blades spinning low over the track. The floor button hides it.</summary>
public class RotatingBlade : ObstacleObject
{
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;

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
