using Qor;

namespace Fennel.Game.Run;

/// <summary>A floor button: the first runner on it disarms every disarmable obstacle of the level.</summary>
public class DestroyButtonTrigger : Component
{
    public const string PressTrigger = "Press";

    /// <summary>Set once the button has been pressed.</summary>
    public bool hasTrigger;
    /// <summary>The button's animation state machine.</summary>
    public Animator? anim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasTrigger || other.SceneObject.GetComponent<HorizontalMovement>() == null) return;
        hasTrigger = true;
        anim?.SetTrigger(PressTrigger);
        EventDispatcher.Instance.Dispatch(new EventKey.TriggerDestroyObstacle());
    }
}
