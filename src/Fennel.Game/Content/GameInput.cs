using Fennel.Game.Services.Advertising;
using Fennel.Game.Settings;
using Fennel.Game.UI;

namespace Fennel.Game.Content;

/// <summary>
/// Every key and gamepad button of the game in one place. The host only feeds the devices into the
/// world (<see cref="World.Keyboard"/>, <see cref="World.Gamepad"/>); this reads them each frame, so a
/// test or a bot presses exactly what a player presses.
/// <list type="bullet">
/// <item>Escape: one step back: a page of the pause menu, an ad page once its X shows, the card on top, else opens the pause menu. Pad B: back without opening it.</item>
/// <item>Pad Start: opens or closes the pause menu.</item>
/// <item>Enter, Space, pad A: presses the focused button (the screen's main one until the focus moves); on the start screen, starts the run.</item>
/// <item>Tab (Shift+Tab back), the arrows, the d-pad and the left stick: move the focus between a screen's buttons (and the board).</item>
/// <item>On the board: the arrows move its cell cursor, Enter picks up and lets go, Escape or B puts the fighter back.</item>
/// <item>Left/Right or A/D, the d-pad and the left stick: steer the crowd.</item>
/// <item>M: sound on or off, with a short sign. F11: full screen on or off. Both change the saved settings.</item>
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
        if (GetComponent<PointerHover>() == null) SceneObject.AddComponent<PointerHover>();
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

        if (keys.WentDown(Key.M))
        {
            GameSettings.SetMuted(!GameSettings.Current.Muted);
            UIPanel.Instacne?.ShowNotice(GameSettings.Current.Muted ? SoundOffSign : SoundOnSign);
        }
        if (keys.WentDown(Key.F11)) GameSettings.SetFullScreen(!GameSettings.Current.FullScreen);

        if (keys.WentDown(Key.Escape)) Escape();
        if (pad.WentDown(GamepadButton.B)) PadBack();
        if (pad.WentDown(GamepadButton.Start)) TogglePause();

        if (keys.WentDown(Key.Tab))
            Focus.Next(back: keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift));
        var stick = StickPush(pad.LeftStick);
        if (keys.WentDown(Key.Up) || pad.WentDown(GamepadButton.DPadUp) || stick == StickUp) Arrow(new Vector2(0, -1));
        if (keys.WentDown(Key.Down) || pad.WentDown(GamepadButton.DPadDown) || stick == StickDown) Arrow(new Vector2(0, 1));
        if (keys.WentDown(Key.Left) || pad.WentDown(GamepadButton.DPadLeft) || stick == StickLeft) Arrow(new Vector2(-1, 0));
        if (keys.WentDown(Key.Right) || pad.WentDown(GamepadButton.DPadRight) || stick == StickRight) Arrow(new Vector2(1, 0));

        if (keys.WentDown(Key.Enter) || keys.WentDown(Key.Space) || pad.WentDown(GamepadButton.A)) Press();
    }

    /// <summary>The sign M shows when it turns the sound off, and on.</summary>
    public const string SoundOffSign = "Sound off", SoundOnSign = "Sound on";
    /// <summary>How far the stick must be pushed to move the focus one step, and let back before the next.</summary>
    public const float StickStep = 0.6f, StickRearm = 0.3f;

    private static readonly Vector2 StickUp = new(0, -1), StickDown = new(0, 1), StickLeft = new(-1, 0), StickRight = new(1, 0);
    private bool _stickArmed = true;

    /// <summary>
    /// A push of the stick toward one side moves the focus once, like a tap of the d-pad; it has to come
    /// back near the middle before it moves it again. Zero while it rests or stays pushed.
    /// </summary>
    private Vector2 StickPush(Vector2 stick)
    {
        float reach = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (reach < StickRearm) _stickArmed = true;
        if (!_stickArmed || reach < StickStep) return Vector2.Zero;
        _stickArmed = false;
        // The pad reports up as negative y, the same way as the screen.
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X > 0 ? StickRight : StickLeft;
        return stick.Y > 0 ? StickDown : StickUp;
    }

    private static float ReadSteering(KeyboardState keys, GamepadState pad)
    {
        float axis = 0f;
        if (keys.IsHeld(Key.Right) || keys.IsHeld(Key.D) || pad.IsHeld(GamepadButton.DPadRight)) axis += 1f;
        if (keys.IsHeld(Key.Left) || keys.IsHeld(Key.A) || pad.IsHeld(GamepadButton.DPadLeft)) axis -= 1f;
        axis += pad.LeftStick.X;
        return Math.Clamp(axis, -1f, 1f);
    }

    /// <summary>The board while it has the focus, else null.</summary>
    private BoardFocus? FocusedBoard => Focus.Focused?.GetComponent<BoardFocus>();

    /// <summary>An arrow, the d-pad or a push of the stick: the board's cursor while the board has the focus, else the focus.</summary>
    private void Arrow(Vector2 direction)
    {
        if (FocusedBoard is { } board)
        {
            Focus.ShowRing();
            if (board.Move(direction)) return;
        }
        Focus.Move(direction);
    }

    /// <summary>A fighter the keys carry goes back to its cell; true when there was one.</summary>
    private bool PutBackCarried() => FocusedBoard is { } board && board.PutBack();

    private PauseMenu? Menu => _menu.IsAlive() ? _menu : _menu = SceneObject.FindObjectOfType<PauseMenu>();

    /// <summary>Escape: a step back inside the pause menu, the panel stack's back on a card, else the pause menu.</summary>
    public void Escape()
    {
        if (PutBackCarried()) return;
        var menu = Menu;
        if (menu != null && menu.IsOpen)
        {
            menu.Back();
            return;
        }
        // On an ad page Escape is its X, once the X shows; never the card under it.
        if (AdNetwork.Current.FullScreenShowing)
        {
            CloseAdPage();
            return;
        }
        if (!PauseMenu.CanOpen())
        {
            HUDSystem.Instance.Back();
            return;
        }
        menu?.Open();
    }

    private void PadBack()
    {
        if (PutBackCarried()) return;
        var menu = Menu;
        if (menu != null && menu.IsOpen) menu.Back();
        else if (AdNetwork.Current.FullScreenShowing) CloseAdPage();
        else if (!PauseMenu.CanOpen()) HUDSystem.Instance.Back();
    }

    /// <summary>Closes the ad page as its X would, only while the X is on screen.</summary>
    private static void CloseAdPage()
    {
        var network = AdNetwork.Current;
        if (network.Overlay is { } overlay && overlay.CloseButton.ActiveInHierarchy && network.CanClose) network.CloseAd();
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
        if (FocusedBoard is { } board)
        {
            Focus.ShowRing();
            board.Press();
            return;
        }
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
