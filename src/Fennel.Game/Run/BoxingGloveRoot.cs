namespace Fennel.Game.Run;

/// <summary>A boxing glove that punches for 1 s, rests for 1.5 s, and again, until destroyed.</summary>
public class BoxingGloveRoot : ObstacleObject
{
    public const string PunchFlag = "Punch";
    public const float PunchTime = 1f;
    public const float RestTime = 1.5f;

    /// <summary>The glove's animation state machine.</summary>
    public Animator? anim;

    // The two waits are replayed turn after turn: a glove punches for the whole level.
    private Tween? _punching, _resting;

    protected override void Start()
    {
        // Both made at the start (the rest held until its turn), so no later turn makes anything.
        _resting = Tween.Delay(SceneObject, RestTime, Punch);
        _resting.Kill();
        _punching = Tween.Delay(SceneObject, PunchTime, Rest);
        anim?.SetBool(PunchFlag, true);
    }

    private void Punch()
    {
        anim?.SetBool(PunchFlag, true);
        _punching?.Replay();
    }

    private void Rest()
    {
        anim?.SetBool(PunchFlag, false);
        _resting?.Replay();
    }
}
