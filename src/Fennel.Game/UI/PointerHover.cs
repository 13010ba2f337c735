using Fennel.Game.Services.Advertising;

namespace Fennel.Game.UI;

/// <summary>
/// What the mouse rests over while no button of it is held: the control a click there would press
/// (a panel's button or a part of an ad page), found the same way a click finds it, so nothing under a
/// card counts. A hovered <see cref="ButtonBase"/> lifts its face a little off its lip. The host reads
/// <see cref="OverPressable"/> to show a hand pointer.
/// </summary>
public sealed class PointerHover : Component
{
    /// <summary>Canvas units a hovered button's face rises.</summary>
    public const float Lift = 3f;

    private static readonly WorldLocal<PointerHover?> live = new();

    private SceneObject? _hovered;
    private UIRect? _liftedFace;
    private Vector2 _restingFace;

    /// <summary>The control under the resting mouse, if any.</summary>
    public SceneObject? Hovered => _hovered.IsAlive() ? _hovered : null;

    /// <summary>True while the mouse rests over something a click would press, in the current world.</summary>
    public static bool OverPressable => live.Value.IsAlive() && live.Value!.Hovered != null;

    protected override void Awake() => live.Value = this;

    protected override void OnDestroy()
    {
        Drop();
        if (live.Value == this) live.Value = null;
    }

    protected override void LateUpdate()
    {
        var world = SceneObject.World!;
        SceneObject? over = null;
        if (!world.Pointer.Held)
        {
            // The boxes of the world's last layout are the ones on screen: no second layout a frame.
            var target = world.UI.ClickTargetAt(world.Pointer.Position);
            if (target != null && Pressable(target)) over = target;
        }
        if (over == _hovered && (_liftedFace == null || _liftedFace.IsAlive())) return;
        Drop();
        _hovered = over;
        if (over?.GetComponent<ButtonBase>() is { interactable: true } && over.Transform.Find("Face")?.SceneObject.GetComponent<UIRect>() is { } face)
        {
            _liftedFace = face;
            _restingFace = face.AnchoredPosition;
            face.AnchoredPosition = _restingFace + new Vector2(0f, -Lift);
        }
    }

    private static bool Pressable(SceneObject target)
        => target.GetComponent<ButtonBase>() is { interactable: true } || target.GetComponent<AdOverlayButton>() is { Enabled: true };

    /// <summary>Puts a lifted face back where it rested.</summary>
    private void Drop()
    {
        if (_liftedFace.IsAlive()) _liftedFace!.AnchoredPosition = _restingFace;
        _liftedFace = null;
        _hovered = null;
    }
}
