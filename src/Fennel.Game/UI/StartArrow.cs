namespace Fennel.Game.UI;

/// <summary>
/// The hint hand: swings between two turning points while enabled, back at rest when disabled. Its
/// rest and its swing are kept in the coordinates of the hand's parent, so the hand keeps its place in
/// the layout when the window is resized or turned, as the layout moves everything around it.
/// </summary>
public class StartArrow : Component
{
    /// <summary>Seconds of one leg of the swing.</summary>
    public const float LegTime = 1f;

    public SceneObject? handTrans;
    /// <summary>The two turning points; only their horizontal coordinate counts.</summary>
    public SceneObject[] movePos = Array.Empty<SceneObject>();
    /// <summary>Where the hand rests, in world space as the layout stands now.</summary>
    public Vector3 handStartPos;
    public Tween? tween;

    // The rest in the hand's parent: unlike a world position it does not go stale when the layout moves.
    private Vector3 _restLocal;
    // The two legs, made once and replayed toward where their points are then: the hand swings as
    // long as its screen is up, which can be a whole board phase and fight.
    private Tween? _toFirst, _toSecond;

    protected override void Awake()
    {
        if (handTrans == null) return;
        _restLocal = handTrans.Transform.LocalPosition;
        handStartPos = handTrans.Transform.Position;
    }

    protected override void OnEnable() => MoveHand();

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        _toFirst?.Kill();
        _toSecond?.Kill();
        if (handTrans == null) return;
        handTrans.Transform.LocalPosition = _restLocal;
        handStartPos = handTrans.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (handTrans != null && handTrans.Transform.Parent is { } parent) handStartPos = parent.TransformPoint(_restLocal);
    }

    /// <summary>One full swing: to the first turning point, then to the second, then again.</summary>
    public void MoveHand()
    {
        if (handTrans == null || movePos.Length < 2) return;
        if (_toFirst == null)
        {
            _toSecond = Leg(1).OnComplete(MoveHand);
            _toSecond.Kill(); // held until the first leg ends
            _toFirst = Leg(0).OnComplete(SecondLeg);
            tween = _toFirst;
            return;
        }
        tween = _toFirst.Replay(Goal(0));
    }

    private void SecondLeg()
    {
        if (handTrans == null || movePos.Length < 2 || _toSecond == null) return;
        tween = _toSecond.Replay(Goal(1));
    }

    // A float tween keeps its goal in x.
    private Vector3 Goal(int point) => new(TargetX(handTrans!.Transform, movePos[point].Transform), 0f, 0f);

    /// <summary>A leg towards a turning point, read when the leg starts, along the parent's horizontal axis.</summary>
    private Tween Leg(int point)
    {
        var hand = handTrans!.Transform;
        float target = TargetX(hand, movePos[point].Transform);
        return Tween.To(hand.SceneObject, () => hand.LocalPosition.X,
            x => hand.LocalPosition = new Vector3(x, hand.LocalPosition.Y, hand.LocalPosition.Z), target, LegTime).SetRealTime();
    }

    private static float TargetX(Transform hand, Transform point)
        => point.Parent == hand.Parent ? point.LocalPosition.X
            : hand.Parent is { } parent ? parent.InverseTransformPoint(point.Position).X
            : point.Position.X;
}
