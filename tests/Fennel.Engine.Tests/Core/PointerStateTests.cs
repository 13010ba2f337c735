/*
 * Checks how pointer input fed between frames becomes the down, held and up flags that a component
 * sees in Update. Each test feeds World.Pointer, directly or through a Finger, then runs
 * World.Tick and compares the frames a reader recorded, or the pointer's own state. Input has to
 * be fed before the tick that is meant to see it, and each tick adds one recorded frame.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class PointerStateTests : WorldTest
{
    private sealed class PointerReader : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// A dash marks a flag that is false, so "DH- 10,20" means pressed in this frame and held
        /// at (10, 20).
        /// </summary>
        protected internal override void Update()
            => Frames.Add($"{(Input.PointerDown ? "D" : "-")}{(Input.PointerHeld ? "H" : "-")}{(Input.PointerUp ? "U" : "-")} {Input.PointerPosition.X},{Input.PointerPosition.Y}");
    }

    [Fact]
    public void EdgesLastOneFrame_AndAFrameWithoutFeedKeepsTheState()
    {
        var reader = new SceneObject("Reader").AddComponent<PointerReader>();
        var p = World.Pointer;

        p.Press(new Vector2(10, 20)); World.Tick(1 / 60f);
        World.Tick(1 / 60f);
        p.Move(new Vector2(30, 40)); World.Tick(1 / 60f);
        p.Release(); World.Tick(1 / 60f);
        World.Tick(1 / 60f);
        p.Move(new Vector2(5, 5)); World.Tick(1 / 60f);    // moving with no button does not press
        p.Press(new Vector2(7, 8)); World.Tick(1 / 60f);
        // The button is already down from the Press before, so feeding true again gives "-H-" and
        // no second "D".
        p.Feed(true, new Vector2(9, 9)); World.Tick(1 / 60f); // the host feeding every frame
        p.Feed(false, new Vector2(9, 9)); World.Tick(1 / 60f);

        Assert.Equal(new[]
        {
            "DH- 10,20", "-H- 10,20", "-H- 30,40", "--U 30,40", "--- 30,40",
            "--- 5,5", "DH- 7,8", "-H- 9,9", "--U 9,9",
        }, reader.Frames);
    }

    [Fact]
    public void AFingerHeldAcrossTheCallersOwnFramesReadsAsPressMoveAndRelease()
    {
        var reader = new SceneObject("Reader").AddComponent<PointerReader>();
        void Frame() => World.Tick(1 / 60f);
        var finger = new Finger(World, Frame);

        finger.Slide(new Vector2(3, 3)); Frame();          // lifted, it only moves
        finger.PutDown(new Vector2(10, 20));
        Assert.True(finger.Down);
        Frame(); Frame();                                  // held through frames the caller runs
        finger.Slide(new Vector2(30, 40)); Frame();
        finger.Lift();
        Assert.False(finger.Down);
        Assert.Equal(new Vector2(30, 40), finger.At);
        Frame();
        // Tap runs its two frames through the Frame callback, so no Frame() follows it here.
        finger.Tap(new Vector2(7, 8));                     // a press and a release, a frame each

        Assert.Equal(new[] { "--- 3,3", "DH- 10,20", "-H- 10,20", "-H- 30,40", "--U 30,40", "DH- 7,8", "--U 7,8" }, reader.Frames);
    }

    [Fact]
    public void MoveThenReleaseBeforeAFrame_ReleasesWhereThePointerWent()
    {
        var p = World.Pointer;
        p.Press(new Vector2(1, 1)); World.Tick(1 / 60f);
        // No tick runs between the move and the release, yet the position must still end at (50,
        // 60).
        p.Move(new Vector2(50, 60));
        p.Release();
        World.Tick(1 / 60f);
        Assert.True(p.WentUp);
        Assert.False(p.Held);
        Assert.Equal(new Vector2(50, 60), p.Position);
    }
}
