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
        ally.isHit = true;
        ally.offset = Transform.Position - obj.Transform.Position;
        EventDispatcher.Instance.Dispatch(new EventKey.OnPlayerHit(obj));
        Log.Info("Hit");
        obj.AddComponent<CollisionDetector>();
        ally.AllowRunning();
    }
}
