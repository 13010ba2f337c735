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

    // The two legs, made once and replayed: the hand swings as long as its screen is up.
    private Tween? _toFirst, _toSecond;

    protected override void Awake()
    {
        if (handTrans != null) handStartPos = handTrans.Transform.Position;
    }

    protected override void OnEnable() => MoveHand();

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        _toFirst?.Kill();
        _toSecond?.Kill();
        if (handTrans != null) handTrans.Transform.Position = handStartPos;
    }

    /// <summary>One full swing: to the first turning point, then to the second, then again.</summary>
    public void MoveHand()
    {
        if (handTrans == null || movePos.Length < 2) return;
        var hand = handTrans.Transform;
        if (_toFirst == null)
        {
            _toSecond = Tween.MoveX(hand, movePos[1].Transform.Position.X, LegTime).SetRealTime().OnComplete(MoveHand);
            _toSecond.Kill();
            _toFirst = Tween.MoveX(hand, movePos[0].Transform.Position.X, LegTime).SetRealTime().OnComplete(SecondLeg);
            tween = _toFirst;
            return;
        }
        // The turning points may have moved since (a new screen size): each leg goes where its point is now.
        tween = _toFirst.Replay(AtX(movePos[0]));
    }

    private void SecondLeg()
    {
        if (handTrans == null || movePos.Length < 2 || _toSecond == null) return;
        tween = _toSecond.Replay(AtX(movePos[1]));
    }

    // A single-axis tween keeps its goal in x.
    private static Vector3 AtX(SceneObject point) => new(point.Transform.Position.X, 0f, 0f);
}
