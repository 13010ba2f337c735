using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// An obstacle the floor button disarms: it listens for the button's event while it lives and hides
/// its deadly parts the first time the event comes. A second button finds it already disarmed and
/// leaves it (no second puff where nothing is left to hide).
/// </summary>
public abstract class DisarmableObstacle : ObstacleObject
{
    /// <summary>True once a floor button has disarmed this obstacle.</summary>
    public bool IsDisarmed { get; private set; }

    protected override void Start()
        => this.Listen<EventKey.TriggerDestroyObstacle>(TriggerDestroyObstacle);

    private void TriggerDestroyObstacle()
    {
        if (IsDisarmed) return;
        IsDisarmed = true;
        Disarm();
    }

    /// <summary>Hides the parts that kill and plays the disarm effect.</summary>
    protected abstract void Disarm();
}
