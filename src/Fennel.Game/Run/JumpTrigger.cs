using Fennel.Game.Services.Vibration;

namespace Fennel.Game.Run;

/// <summary>A jump pad: every runner passing over it jumps.</summary>
public class JumpTrigger : Component
{
    /// <summary>Length of the pulse a jump gives, in milliseconds.</summary>
    public const int PulseMilliseconds = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Jumping");
        var runner = other.SceneObject.GetComponent<HorizontalMovement>();
        if (runner == null) return;
        Haptics.Pulse(PulseMilliseconds);
        runner.OnJumping();
    }
}
