using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// On every crowd member: a free ally it touches joins the crowd and starts running; touching the
/// finish ends the run.
/// </summary>
public class CollisionDetector : Component
{
    public const string FinishTag = "Finish";
    public const string AllyTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Tag == FinishTag)
        {
            // However many members cross the line, the level's crowd ends the run once.
            var crowd = SceneObject.GetComponentInParent<PlayerManager>();
            if (crowd != null) crowd.ReachFinish();
            else
            {
                Log.Info("Finished");
                EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
            }
            return;
        }
        if (obj.Tag != AllyTag) return;
        var ally = obj.GetComponent<HorizontalMovement>();
        if (ally == null || ally.isHit) return;

        SoundManager.Instance.PlaySFX(SFXType.CollectAlly);
        Recruit(ally);
        Log.Info("Hit");
    }

    /// <summary>
    /// Joins a free ally to the crowd, the one way it is done (a member's touch, the benches' made-up
    /// crowds): the crowd hears of it and gives it a slot, it gets a detector of its own and starts
    /// running to its slot.
    /// </summary>
    public static void Recruit(HorizontalMovement ally)
    {
        var obj = ally.SceneObject;
        ally.isHit = true;
        EventDispatcher.Instance.Dispatch(new EventKey.OnPlayerHit(obj));
        obj.AddComponent<CollisionDetector>();
        ally.AllowRunning();
    }
}
