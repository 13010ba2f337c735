using Fennel.Game.Services.Advertising;
using Fennel.Game.Settings;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Game.Content;

/// <summary>
/// Every key and gamepad button of the game in one place. The host only feeds the devices into the
/// world (<see cref="World.Keyboard"/>, <see cref="World.Gamepad"/>); this reads them each frame, so a
/// test or a bot presses exactly what a player presses.
/// <list type="bullet">
/// <item>Escape: one step back: a page of the pause menu, the card on top, else opens the pause menu. Pad B: back without opening it.</item>
/// <item>Pad Start: opens or closes the pause menu.</item>
/// <item>Enter, Space, pad A: presses the focused button (the screen's main one until the focus moves); on the start screen, starts the run.</item>
/// <item>Tab (Shift+Tab back), the arrows and the d-pad: move the focus between a screen's buttons.</item>
/// <item>Left/Right or A/D, and the left stick: steer the crowd.</item>
/// <item>M: sound on or off. F11: full screen on or off. Both change the saved settings.</item>
/// </list>
/// </summary>
public sealed class GameInput : Component
{
    private static readonly WorldLocal<GameInput?> live = new();
    private PauseMenu? _menu;
    private KeyboardFocus? _focus;

    private static GameInput? _live { get => live.Value; set => live.Value = value; }

    /// <summary>Where the keys and the stick steer this frame, from −1 (left) to 1 (right).</summary>
    public float SteerAxis { get; private set; }

    /// <summary>The steering of the live game input, 0 when there is none.</summary>
    public static float Steering => _live.IsAlive() ? _live!.SteerAxis : 0f;

    /// <summary>The focus the keys move.</summary>
    public KeyboardFocus Focus => _focus ??= GetComponent<KeyboardFocus>() ?? SceneObject.AddComponent<KeyboardFocus>();

    /// <summary>What Escape does, for callers outside the frame.</summary>
    public static void Back()
    {
        if (_live.IsAlive()) _live!.Escape();
        else HUDSystem.Instance.Back();
    }

    protected override void Awake()
    {
        _live = this;
        _ = Focus;
    }

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    protected override void Update()
    {
        var keys = SceneObject.World!.Keyboard;
        var pad = SceneObject.World!.Gamepad;

        SteerAxis = ReadSteering(keys, pad);

        if (keys.WentDown(Key.M)) GameSettings.SetMuted(!GameSettings.Current.Muted);
        if (keys.WentDown(Key.F11)) GameSettings.SetFullScreen(!GameSettings.Current.FullScreen);

        if (keys.WentDown(Key.Escape)) Escape();
        if (pad.WentDown(GamepadButton.B)) PadBack();
        if (pad.WentDown(GamepadButton.Start)) TogglePause();

        if (keys.WentDown(Key.Tab))
            Focus.Next(back: keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift));
        if (keys.WentDown(Key.Up) || pad.WentDown(GamepadButton.DPadUp)) Focus.Move(new Vector2(0, -1));
        if (keys.WentDown(Key.Down) || pad.WentDown(GamepadButton.DPadDown)) Focus.Move(new Vector2(0, 1));
        if (keys.WentDown(Key.Left) || pad.WentDown(GamepadButton.DPadLeft)) Focus.Move(new Vector2(-1, 0));
        if (keys.WentDown(Key.Right) || pad.WentDown(GamepadButton.DPadRight)) Focus.Move(new Vector2(1, 0));

        if (keys.WentDown(Key.Enter) || keys.WentDown(Key.Space) || pad.WentDown(GamepadButton.A)) Press();
    }

    private static float ReadSteering(KeyboardState keys, GamepadState pad)
    {
        float axis = 0f;
        if (keys.IsHeld(Key.Right) || keys.IsHeld(Key.D)) axis += 1f;
        if (keys.IsHeld(Key.Left) || keys.IsHeld(Key.A)) axis -= 1f;
        axis += pad.LeftStick.X;
        return Math.Clamp(axis, -1f, 1f);
    }

    private PauseMenu? Menu => _menu.IsAlive() ? _menu : _menu = SceneObject.FindObjectOfType<PauseMenu>();

    /// <summary>Escape: a step back inside the pause menu, the panel stack's back on a card, else the pause menu.</summary>
    public void Escape()
    {
        var menu = Menu;
        if (menu != null && menu.IsOpen)
        {
            menu.Back();
            return;
        }
        // An ad page has its own close button; Escape must not close the card under it.
        if (AdNetwork.Current.ShowingUnit != null) return;
        if (!PauseMenu.CanOpen())
        {
            HUDSystem.Instance.Back();
            return;
        }
        menu?.Open();
    }

    private void PadBack()
    {
        var menu = Menu;
        if (menu != null && menu.IsOpen) menu.Back();
        else if (AdNetwork.Current.ShowingUnit == null && !PauseMenu.CanOpen()) HUDSystem.Instance.Back();
    }

    private void TogglePause()
    {
        var menu = Menu;
        if (menu == null) return;
        if (menu.IsOpen) menu.Close();
        else if (PauseMenu.CanOpen()) menu.Open();
    }

    /// <summary>Enter, Space or A: the focused button, else the start screen.</summary>
    private void Press()
    {
        if (Focus.Press()) return;
        var start = SceneObject.FindObjectOfType<StartPanel>();
        if (start == null) return;
        var rect = start.GetComponent<UIRect>();
        // Only when nothing covers it, as for a tap.
        if (rect != null && SceneObject.World!.UI.Raycast(rect.ScreenRect.Center) is { } top && !IsUnder(top.SceneObject, start.SceneObject)) return;
        start.OnPointerEnter(new PointerEventData { Position = rect?.ScreenRect.Center ?? Vector2.Zero });
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }
}
