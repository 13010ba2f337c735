using Fennel.Game.Flow;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The pressable button of every panel: it swells while the finger is down, snaps back when it is
/// lifted, plays the click sound and runs its actions when the press ends on it. A non-interactable
/// button ignores presses; an <see cref="invokeOnce"/> button takes one press per showing.
/// </summary>
public class ButtonBase : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Seconds the swell takes: game time, or real time while the game is paused (the pause menu's buttons).</summary>
    public const float SwellTime = 0.1f;

    public bool invokeOnce;
    public float activeScale = 1.05f;
    public bool interactable = true;
    public bool playSoundClick = true;
    public bool isClickScale = true;
    /// <summary>Run in order on an accepted press.</summary>
    public List<Action> onClick = new();
    /// <summary>Run when a finger goes down on the interactable button, before it is known whether the press will count.</summary>
    public List<Action> onPress = new();
    /// <summary>Run when that finger is lifted, wherever it is; a press that ends on the button runs <see cref="onClick"/> right after.</summary>
    public List<Action> onRelease = new();
    /// <summary>A press has been accepted since the last reset.</summary>
    public bool invoked;
    /// <summary>The resting local scale.</summary>
    public Vector3 baseScale = Vector3.One;

    // The press routine: running, its clock, and the frame it last stepped (so the frame of the press steps once).
    // _held lasts from the finger going down to its release, however long the swell itself ran.
    private bool _pressing;
    private bool _held;
    private bool _pressAccepted;
    private float _pressTime;
    private long _steppedFrame = -1;

    /// <summary>True while the press animation runs.</summary>
    public bool IsSwelling => _pressing;

    protected virtual bool Swells => isClickScale;
    protected virtual bool RestoresOnRelease => interactable && isClickScale;
    protected virtual bool PlaysClickSound => playSoundClick;

    protected override void Start()
    {
        if (Swells) baseScale = Transform.LocalScale;
    }

    protected override void OnEnable() => invoked = false;

    protected override void OnDisable()
    {
        // A button hidden under the finger never hears the release; it must not stay swollen.
        _pressAccepted = false;
        bool held = _held || _pressing;
        _held = false;
        _pressing = false;
        if (held && Swells) Transform.LocalScale = baseScale;
    }

    protected override void Update()
    {
        if (_pressing && _steppedFrame != Time.FrameCount) StepPress();
    }

    /// <summary>Clears the single-use latch.</summary>
    public void ResetInvokeState() => invoked = false;

    /// <summary>Starts the swell of an interactable button.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        _pressing = true;
        _held = true;
        _pressTime = 0f;
        StepPress();
        if (InClosingPanel) return;
        _pressAccepted = true;
        Run(onPress);
    }

    /// <summary>Stops the swell and puts the resting scale back.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        _pressing = false;
        _held = false;
        if (RestoresOnRelease) Transform.LocalScale = baseScale;
        if (!_pressAccepted) return;
        _pressAccepted = false;
        Run(onRelease);
    }

    /// <summary>A press that ended on the button: the click sound and the actions, within the button's rules.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        // A panel on its way out takes no more presses: one tap, one action.
        if (InClosingPanel) return;
        if (invokeOnce && invoked) return;
        if (PlaysClickSound) SoundManager.Instance.PlaySFX(SFXType.ButtonClick);
        Run(onClick);
        invoked = true;
    }

    private bool InClosingPanel => SceneObject.GetComponentInParent<Panel>() is { IsClosing: true };

    private static void Run(List<Action> actions)
    {
        int n = actions.Count;
        for (int i = 0; i < n && i < actions.Count; i++) actions[i]?.Invoke();
    }

    /// <summary>
    /// One step of the press routine: linear in time, one step per frame, done at <see cref="SwellTime"/>.
    /// While the game is paused its time stands still, so the buttons over it swell on real time.
    /// </summary>
    private void StepPress()
    {
        _steppedFrame = Time.FrameCount;
        if (!(_pressTime < SwellTime))
        {
            _pressing = false;
            return;
        }
        _pressTime += GamePause.Active ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Swells)
        {
            float k = MathF.Min(_pressTime / SwellTime, 1f);
            Transform.LocalScale = baseScale + (baseScale * activeScale - baseScale) * k;
        }
    }
}
