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
            Log.Info("Finished");
            EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
            return;
        }
        if (obj.Tag != AllyTag) return;
        var ally = obj.GetComponent<HorizontalMovement>();
        if (ally == null || ally.isHit) return;

        SoundManager.Instance.PlaySFX(SFXType.CollectAlly);
        Recruit(ally, Transform.Position);
        Log.Info("Hit");
    }

    /// <summary>
    /// Joins a free ally to the crowd, the one way it is done (a member's touch, the benches' made-up
    /// crowds): it keeps its offset from the member at <paramref name="toucher"/> to close into that
    /// lane, the crowd hears of it, it gets a detector of its own and starts running.
    /// </summary>
    public static void Recruit(HorizontalMovement ally, Vector3 toucher)
    {
        var obj = ally.SceneObject;
        ally.isHit = true;
        ally.offset = toucher - obj.Transform.Position;
        EventDispatcher.Instance.Dispatch(new EventKey.OnPlayerHit(obj));
        obj.AddComponent<CollisionDetector>();
        ally.AllowRunning();
    }
}
