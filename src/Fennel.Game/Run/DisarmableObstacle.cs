namespace Fennel.Game.Run;

/// <summary>
/// An obstacle the floor button disarms: it listens for the button's event while it lives and hides
/// its deadly parts when the event comes (every time it comes).
/// </summary>
public abstract class DisarmableObstacle : ObstacleObject
{
    protected override void Start()
        => EventDispatcher.Instance.RegisterListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    protected override void OnDestroy()
        => EventDispatcher.Instance.RemoveListener<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    private void TriggerDestroyObstacle() => Disarm();

    /// <summary>Hides the parts that kill and plays the disarm effect.</summary>
    protected abstract void Disarm();
}
