using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.Settings;

namespace Fennel.Game.Run;

/// <summary>
/// The one steering origin of a crowd: where its frame stands across the track. Once per frame it
/// takes the finger's drag, the steering keys and the pad's stick, moves the origin by them and
/// bounds it so that the whole crowd stays on the track; every member then runs toward the origin
/// plus its slot. Members in the air keep their slot and simply run to it again when they land, so
/// nothing they missed in the air has to be made up on their own.
/// <para>
/// Nothing is read while the game is paused: a finger dragged across the pause menu does not steer,
/// and the first frame after the pause measures the finger from where it is then.
/// </para>
/// <para>
/// At the track's edge the origin does not stop dead: past its bound it eases onto the bound over
/// about <see cref="EdgeEaseTime"/>, and so does a bound that moves (the crowd's widest member
/// lost, or joined).
/// </para>
/// </summary>
public sealed class CrowdSteering
{
    /// <summary>Seconds the origin takes to settle on a bound it was pushed past (about 95 % of the way).</summary>
    public const float EdgeEaseTime = 0.3f;

    private readonly CrowdFormation _formation;
    private float _origin;
    // Where the input puts the origin, within the bounds; the origin follows it exactly while tracking.
    private float _target;
    private bool _tracking = true;
    private float _lastPointerX;
    // The finger's place has to be taken afresh: a new touch, the first frame of steering, a pause.
    private bool _pointerFresh = true;
    private long _frame = -1;

    /// <summary>The crowd's origin across the track, as moved and bounded this frame.</summary>
    public float Origin
    {
        get
        {
            Advance();
            return _origin;
        }
    }

    /// <summary>Track units the origin was asked to move this frame (before the bound), for the members' lean.</summary>
    public float Travel { get; private set; }

    /// <summary>True while the crowd is steered: from the start of the run to its end.</summary>
    public bool Active { get; set; }

    /// <summary>World units of origin travel per full screen width of drag, before the player's factor.</summary>
    public float Sensitivity { get; set; } = HorizontalMovement.DefaultSensitivity;
    /// <summary>World units per second the origin moves while a steering key (or the stick, all the way) is held.</summary>
    public float KeySpeed { get; set; } = 14f;
    /// <summary>Half-width of the track.</summary>
    public float HalfWidth { get; set; } = 6f;

    public CrowdSteering(CrowdFormation formation) => _formation = formation;

    /// <summary>Puts the origin somewhere without steering (the start of the run, a test).</summary>
    public void Place(float origin)
    {
        _origin = _target = origin;
        _tracking = true;
        _pointerFresh = true;
    }

    /// <summary>
    /// The pointer's travel across the screen, as a share of its width, in track units: the one
    /// place the finger's drag becomes steering, with the player's steering setting applied.
    /// </summary>
    public static float PointerUnits(float screenShare, float sensitivity) => screenShare * sensitivity * GameSettings.Current.SteeringSensitivity;

    /// <summary>The pointer's x as a share of the screen width, from −0.5 at the left edge to 0.5 at the right.</summary>
    public static float NormalisedPointerX() => Input.PointerPosition.X / Math.Max(1, Screen.Width) - 0.5f;

    /// <summary>Moves and bounds the origin for this frame; later calls in the same frame change nothing.</summary>
    public void Advance()
    {
        long frame = Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        Travel = 0f;
        if (!Active) return;
        if (GamePause.Active)
        {
            _pointerFresh = true;
            return;
        }
        float dt = Time.DeltaTime;
        float travel = 0f;
        if (Input.PointerHeld)
        {
            float x = NormalisedPointerX();
            if (Input.PointerDown || _pointerFresh) _lastPointerX = x;
            travel += PointerUnits(x - _lastPointerX, Sensitivity);
            _lastPointerX = x;
            _pointerFresh = false;
        }
        else _pointerFresh = true;
        float steer = GameInput.Steering;
        if (steer != 0f) travel += steer * KeySpeed * dt;
        Travel = travel;

        var (lo, hi) = _formation.OriginBounds(HalfWidth);
        float wanted = _target + travel;
        _target = lo > hi ? (lo + hi) / 2f : Math.Clamp(wanted, lo, hi);
        if (_tracking && _target == wanted)
        {
            _origin = _target;
            return;
        }
        // Held back by a bound (or a bound that moved): the origin closes on the steering target by a
        // share of the gap that leaves 5 % of it after EdgeEaseTime, so the crowd slows into the
        // edge instead of stopping dead; once there it follows the finger exactly again.
        float share = 1f - MathF.Exp(-3f * dt / EdgeEaseTime);
        _origin += (_target - _origin) * share;
        _tracking = MathF.Abs(_target - _origin) < 1e-3f;
        if (_tracking) _origin = _target;
    }
}
