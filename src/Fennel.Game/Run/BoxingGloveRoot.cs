namespace Fennel.Game.Run;

/// <summary>A boxing glove that punches for 1 s, rests for 1.5 s, and again, until destroyed.</summary>
public class BoxingGloveRoot : ObstacleObject
{
    public const string PunchFlag = "Punch";
    public const float PunchTime = 1f;
    public const float RestTime = 1.5f;

    /// <summary>The glove's animation state machine.</summary>
    public Animator? anim;

    protected override void Start() => Punch();

    private void Punch()
    {
        anim?.SetBool(PunchFlag, true);
        Tween.Delay(SceneObject, PunchTime, () =>
        {
            anim?.SetBool(PunchFlag, false);
            Tween.Delay(SceneObject, RestTime, Punch);
        });
    }
}
