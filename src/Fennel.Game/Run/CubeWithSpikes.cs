namespace Fennel.Game.Run;

/// <summary>A spiked cube sliding on its base. The floor button hides it.</summary>
public class CubeWithSpikes : ObstacleObject
{
    /// <summary>Played when disarmed.</summary>
    public ParticleEffect? effect;
    /// <summary>The deadly part, hidden when disarmed.</summary>
    public SceneObject? obstacle;
    /// <summary>The cube's base, hidden with it.</summary>
    public SceneObject? spikeBase;

    protected override void Start()
        => EventDispatcher.Instance.RegisterListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    protected override void OnDestroy()
        => EventDispatcher.Instance.RemoveListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    private void TriggerDestroyObstacle()
    {
        obstacle?.SetActive(false);
        spikeBase?.SetActive(false);
        RunEffects.Play(effect);
    }
}
