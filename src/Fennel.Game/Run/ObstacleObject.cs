using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// Base of every obstacle kind: a runner entering any of the obstacle's trigger volumes is reported
/// as hit, once per entry. Kinds that react further override the entry and call this one.
/// </summary>
public class ObstacleObject : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.SceneObject.GetComponent<HorizontalMovement>();
        if (runner == null) return;
        Log.Info("On Obstacle");
        EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(runner.SceneObject));
    }
}
