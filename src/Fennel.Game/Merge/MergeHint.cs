using Fennel.Game.Flow;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Game.Merge;

/// <summary>
/// Shows a player who has never merged what the board is for: while the board phase is open and two
/// equal fighters stand on the player's board, a hand presses one, carries it onto the other and lets
/// go, over and over, under a line saying what that does. It steps aside while a fighter is held,
/// while allies are still landing and once the fight is asked for, and is gone for the rest of the phase
/// after the first merge and for good once the record holds a fighter that only a merge makes.
/// </summary>
public class MergeHint : Component
{
    /// <summary>Seconds of the press before the hand sets off.</summary>
    public const float PressSeconds = 0.3f;
    /// <summary>Seconds of the carry from one fighter to the other.</summary>
    public const float CarrySeconds = 1.1f;
    /// <summary>Seconds the hand stays on the second fighter after letting go.</summary>
    public const float ReleaseSeconds = 0.35f;
    /// <summary>Seconds from one showing to the next, the fade out included.</summary>
    public const float CycleSeconds = 2.2f;
    /// <summary>Height above a fighter's feet the hand points at, in world units.</summary>
    public const float PointHeight = 1.1f;
    /// <summary>How far the hand shrinks as it presses.</summary>
    public const float PressScale = 0.86f;

    /// <summary>The point the hand's fingertip is on; placed at the fighters' screen points.</summary>
    public SceneObject? point;
    /// <summary>The hand picture, a child of the point.</summary>
    public Image? hand;
    /// <summary>The line under the board.</summary>
    public SceneObject? caption;
    /// <summary>The merge panel it shows on; its fight button ends the hint.</summary>
    public SpawnCharacterPanel? panel;

    private float _clock;
    private bool _mergedThisPhase;
    private int _from = -1, _to = -1;

    /// <summary>True while the hand and its line are on screen.</summary>
    public bool Showing => point != null && point.ActiveInHierarchy;

    /// <summary>The cells the hand carries from and to while it shows (−1 when it does not).</summary>
    public (int From, int To) Pair => (_from, _to);

    protected override void Start()
    {
        this.Listen<EventKey.MergeCharacter>(OnMerge);
    }

    protected override void OnEnable()
    {
        _mergedThisPhase = false;
        Hide();
    }

    private void OnMerge() => _mergedThisPhase = true;

    /// <summary>True once the record holds a fighter above the first level, which only a merge makes.</summary>
    public static bool Learnt(UserData record)
    {
        for (int i = 1; i < record.meleeLock.Count; i++) if (record.meleeLock[i] == 0) return true;
        for (int i = 1; i < record.rangeLock.Count; i++) if (record.rangeLock[i] == 0) return true;
        return false;
    }

    protected override void Update()
    {
        var board = GameManager.Instance?.LevelManager?.FinishBoxing?.mergeBoard;
        var camera = Camera.Main;
        if (board == null || camera == null || _mergedThisPhase || !Wanted(board) || !FindPair(board))
        {
            Hide();
            return;
        }
        if (!Showing)
        {
            _clock = 0f;
            point!.SetActive(true);
            caption?.SetActive(true);
        }
        _clock = (_clock + Time.UnscaledDeltaTime) % CycleSeconds;
        Place(camera, board.cells[_from].character.Transform.Position, board.cells[_to].character.Transform.Position);
    }

    // Nothing else is going on on the board, and the player has not merged before.
    private bool Wanted(MergeBoard board)
    {
        if (point == null || hand == null || board.isHolding) return false;
        if (GameManager.Instance?.LevelManager is { AlliesLanding: true }) return false;
        if (panel is { FightWaiting: true }) return false;
        return LocalDataManager.Instance is { } data && !Learnt(data.userData);
    }

    // Keeps the pair it shows while it still holds; otherwise the two nearest equal fighters, or none.
    private bool FindPair(MergeBoard board)
    {
        if (Equal(board, _from, _to)) return true;
        _from = _to = -1;
        float best = float.PositiveInfinity;
        var cells = board.cells;
        for (int i = 0; i < cells.Length; i++)
        {
            for (int j = i + 1; j < cells.Length; j++)
            {
                if (!Equal(board, i, j)) continue;
                float d = Vector3.DistanceSquared(cells[i].Transform.Position, cells[j].Transform.Position);
                if (d >= best) continue;
                best = d;
                // The one further back is carried onto the one nearer the front.
                (_from, _to) = (j, i);
            }
        }
        return _from >= 0;
    }

    private static bool Equal(MergeBoard board, int a, int b)
    {
        var cells = board.cells;
        if (a < 0 || b < 0 || a >= cells.Length || b >= cells.Length || a == b) return false;
        var x = cells[a].character;
        var y = cells[b].character;
        return x.SceneObject.ActiveSelf && y.SceneObject.ActiveSelf && !x.IsMaxLevel
               && x.CanMerge(y.currentSkinIndex, y.characterType);
    }

    // Press, carry with a gentle start and stop, let go, then fade before the next showing.
    private void Place(Camera camera, Vector3 from, Vector3 to)
    {
        float t = _clock;
        float carried = t < PressSeconds ? 0f : MathF.Min(1f, (t - PressSeconds) / CarrySeconds);
        carried = carried * carried * (3f - 2f * carried);
        var at = Vector3.Lerp(from, to, carried) + new Vector3(0f, PointHeight, 0f);
        var screen = camera.WorldToScreenPoint(at);
        point!.Transform.Position = new Vector3(screen.X, screen.Y, 0f);

        float letGo = PressSeconds + CarrySeconds;
        float press = t < PressSeconds ? t / PressSeconds : t < letGo ? 1f : MathF.Max(0f, 1f - (t - letGo) / ReleaseSeconds);
        hand!.Transform.LocalScale = new Vector3(1f - (1f - PressScale) * press);
        float fadeFrom = letGo + ReleaseSeconds;
        float alpha = t < 0.15f ? t / 0.15f : t < fadeFrom ? 1f : MathF.Max(0f, 1f - (t - fadeFrom) / 0.3f);
        hand.Color = Color.White.WithAlpha(alpha);
    }

    private void Hide()
    {
        _from = _to = -1;
        if (point != null && point.ActiveSelf) point.SetActive(false);
        if (caption != null && caption.ActiveSelf) caption.SetActive(false);
    }
}
