/*
 * Checks that keyboard and gamepad input is latched per frame: what is fed between two ticks
 * becomes the down, held and up state seen in the next one. The tests feed the devices directly,
 * tick the world and read the state, either through the static Input or from the device itself. A
 * small component samples the Enter key during Update, where game code would read it.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class KeyAndPadInputTests : WorldTest
{
    private sealed class KeyReader : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Writes one three-letter entry per frame for down, held and up, with "-" for no, so a
        /// whole sequence can be compared at once.
        /// </summary>
        protected internal override void Update()
            => Frames.Add($"{(Input.KeyDown(Key.Enter) ? "D" : "-")}{(Input.KeyHeld(Key.Enter) ? "H" : "-")}{(World.Current.Keyboard.WentUp(Key.Enter) ? "U" : "-")}");
    }

    [Fact]
    public void KeysLatchLikeThePointer_AndATapWithinOneFrameIsNotLost()
    {
        var reader = new SceneObject("Reader").AddComponent<KeyReader>();
        var k = World.Keyboard;

        k.Press(Key.Enter); World.Tick(1 / 60f);
        World.Tick(1 / 60f);                                   // not fed: still held
        k.Feed(Key.Enter, true); World.Tick(1 / 60f);          // the host feeding every frame
        k.Release(Key.Enter); World.Tick(1 / 60f);
        World.Tick(1 / 60f);
        k.Tap(Key.Enter); World.Tick(1 / 60f);                 // down and up between two frames
        k.Feed(Key.Enter, false, pressedSinceLastFrame: true); World.Tick(1 / 60f);
        World.Tick(1 / 60f);

        // Feeding "true" for a key already held gives no second D. A tap shows as "D-U", down and
        // up in one frame without being held, whether it comes from Tap or from the
        // pressedSinceLastFrame flag.
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---", "D-U", "D-U", "---" }, reader.Frames);
        Assert.False(k.IsHeld(Key.Escape));
    }

    [Fact]
    public void KeysAreIndependent()
    {
        World.Keyboard.Press(Key.Left);
        World.Keyboard.Press(Key.RightShift);
        World.Tick(1 / 60f);
        World.Keyboard.Release(Key.Left);
        World.Tick(1 / 60f);
        Assert.False(World.Keyboard.IsHeld(Key.Left));
        Assert.True(World.Keyboard.WentUp(Key.Left));
        Assert.True(World.Keyboard.IsHeld(Key.RightShift));
        // Down lasts for one frame only, so in the second frame the shift key is held but no
        // longer going down.
        Assert.False(World.Keyboard.WentDown(Key.RightShift));
    }

    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]    // past it the axis starts again from 0
    [InlineData(1f, 1f)]
    [InlineData(-3f, -1f)]      // out of range is clamped
    [InlineData(float.NaN, 0f)]
    public void StickHasADeadZoneAndStaysInRange(float raw, float expected)
    {
        // The expected values fit a dead zone of 0.2 with the rest stretched to full range: (0.6 -
        // 0.2) / (1 - 0.2) = 0.5. Feeding the stick also marks the pad as connected.
        World.Gamepad.FeedStick(new Vector2(raw, 0f));
        World.Tick(1 / 60f);
        Assert.Equal(expected, World.Gamepad.LeftStick.X, 4);
        Assert.True(World.Gamepad.Connected);
    }

    [Fact]
    public void PadButtonsLatch()
    {
        World.Gamepad.Tap(GamepadButton.Start);
        World.Gamepad.Press(GamepadButton.A);
        World.Tick(1 / 60f);
        Assert.True(Input.ButtonDown(GamepadButton.Start));
        Assert.True(World.Gamepad.WentDown(GamepadButton.A));
        World.Tick(1 / 60f);
        Assert.False(World.Gamepad.WentDown(GamepadButton.Start));
        Assert.True(World.Gamepad.IsHeld(GamepadButton.A));
        Assert.False(World.Gamepad.IsHeld(GamepadButton.B));
    }
}
