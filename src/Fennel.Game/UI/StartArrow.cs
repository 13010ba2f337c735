namespace Fennel.Game.UI;

/// <summary>The hint hand: swings between two turning points while enabled, back at rest when disabled.</summary>
public class StartArrow : Component
{
    /// <summary>Seconds of one leg of the swing.</summary>
    public const float LegTime = 1f;

    public SceneObject? handTrans;
    /// <summary>The two turning points; only their horizontal world coordinate counts.</summary>
    public SceneObject[] movePos = Array.Empty<SceneObject>();
    public Vector3 handStartPos;
    public Tween? tween;

    protected override void Awake()
    {
        if (handTrans != null) handStartPos = handTrans.Transform.Position;
    }

    protected override void OnEnable() => MoveHand();

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        if (handTrans != null) handTrans.Transform.Position = handStartPos;
    }

    /// <summary>One full swing: to the first turning point, then to the second, then again.</summary>
    public void MoveHand()
    {
        if (handTrans == null || movePos.Length < 2) return;
        var hand = handTrans.Transform;
        tween = Tween.MoveX(hand, movePos[0].Transform.Position.X, LegTime).SetRealTime().OnComplete(() =>
        {
            tween = Tween.MoveX(hand, movePos[1].Transform.Position.X, LegTime).SetRealTime().OnComplete(MoveHand);
        });
    }
}
