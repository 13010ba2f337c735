/*
 * Checks how UI boxes get their place on screen: a canvas turns the screen size into a scale and a
 * size in canvas units, and each UIRect is placed in its parent's box from anchors, pivot,
 * position and size. Coordinates run y down, and most canvases are measured against a 1080 x 1920
 * reference, so a 540 x 960 screen halves everything. ScreenRect must be right as soon as it is
 * asked for, so many tests read it both before and after a tick. World-space canvases, sliders and
 * the allocation cost of a steady layout pass are covered as well.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Passed as a float, so it is an allowed difference and not a number of decimals; scale
    /// factors such as 0.666667 are rounded.
    /// </summary>
    private const float Eps = 1e-3f;

    private static World NewWorld(int width, int height)
    {
        // Objects built afterwards land in the world made last, which is why some tests call this
        // and ignore the result. The screen size has to be set before any layout is read.
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        return world;
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
        Assert.Equal(expected.Width, actual.Width, Eps);
        Assert.Equal(expected.Height, actual.Height, Eps);
    }

    private static void AssertVec(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
    }

    /// <summary>
    /// The two ratios are blended by multiplying, not averaging. For 1280 x 720 they are 1.185 and
    /// 0.375, and an even match gives the square root of their product, 0.667; a plain average
    /// would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1f)]        // the two ratios cancel at an even match
    [InlineData(1920, 1080, 0f, 1.777778f)]   // width alone
    [InlineData(1920, 1080, 1f, 0.5625f)]     // height alone
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    public void OverlayCanvasScalesFromThePortraitReference(int width, int height, float match, float expected)
    {
        var world = NewWorld(width, height);
        var obj = UIBuild.Canvas("Canvas");
        var canvas = obj.GetComponent<Canvas>()!;
        canvas.MatchWidthOrHeight = match;
        world.Tick(1 / 60f);

        Assert.Equal(expected, canvas.ScaleFactor, Eps);
        // An overlay canvas has its origin in the top-left corner of the screen, so child
        // positions come out directly in pixels.
        Assert.Equal(new Vector3(0, 0, 0), obj.Transform.Position);
        Assert.Equal(expected, obj.Transform.LocalScale.X, Eps);
        Assert.Equal(expected, obj.Transform.LocalScale.Y, Eps);
        // Only x and y are scaled; depth stays as it is.
        Assert.Equal(1f, obj.Transform.LocalScale.Z);
        // Canvas size is the screen measured in canvas units: 540 x 960 at scale 0.5 is 1080 x
        // 1920.
        AssertVec(new Vector2(width, height) / expected, canvas.Size);
        AssertRect(new Rect(0, 0, width, height), obj.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void OverlayCanvasUnderAMovedParentStillMapsOntoScreenPixels()
    {
        var world = NewWorld(540, 960);
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(5, 6, 7);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var canvas = UIBuild.Canvas("Canvas", holder.Transform);
        var box = UIBuild.Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(40, 40), Vector2.Zero);
        world.Tick(1 / 60f);

        // The canvas has to cancel the holder's offset and its scale of 2. If either leaked
        // through, the box would not be at half of (100, 200) with half of its size of 40.
        Assert.True(Vector3.Distance(Vector3.Zero, canvas.Transform.Position) < Eps);
        AssertRect(new Rect(50, 100, 20, 20), box.GetComponent<UIRect>()!.ScreenRect);
    }

    // Anchors and pivot use y down: (0, 0) is the top-left corner of the parent, (1, 1) the bottom-right.
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]        // top-left corner
    [InlineData(1080, 1920, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]  // bottom-right, inset
    [InlineData(1080, 1920, .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)] // centred
    [InlineData(540, 960, .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]    // same, at half scale
    [InlineData(1080, 1920, 0f, 0f, 1f, 0f, .5f, 0f, 0f, 30f, -40f, 120f, 20f, 30f, 1040f, 120f)]       // top bar stretched across
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -100f, -200f, 50f, 100f, 980f, 1720f)]    // full stretch with margins
    [InlineData(540, 960, 0f, 1f, 0f, 1f, 0f, 1f, 40f, -60f, 200f, 100f, 20f, 880f, 100f, 50f)]         // bottom-left at half scale
    public void AnchorsAndPivotPlaceTheBox(int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float rx, float ry, float rw, float rh)
    {
        var world = NewWorld(width, height);
        var canvas = UIBuild.Canvas("Canvas");
        // Size is the parent's size times the anchor span, plus the size given: the top bar is
        // 1080 x 1 - 40 = 1040 wide. The pivot goes to the anchor point plus the position, and the
        // box is laid around it. For the bottom-right case the pivot is at (1070, 1900), so a box
        // of 100 x 50 with pivot (1, 1) starts at (970, 1850).
        var box = UIBuild.Rect("Box", canvas.Transform, new(minX, minY), new(maxX, maxY), new(posX, posY), new(sizeX, sizeY), new(pivotX, pivotY));
        var rect = box.GetComponent<UIRect>()!;

        // Correct at once, before any frame has run a layout pass.
        AssertRect(new Rect(rx, ry, rw, rh), rect.ScreenRect);
        world.Tick(1 / 60f);
        // The layout pass must agree with the value computed on demand, and must leave the
        // anchored position as it was given.
        AssertRect(new Rect(rx, ry, rw, rh), rect.ScreenRect);
        AssertVec(new Vector2(posX, posY), rect.AnchoredPosition);
        // The world position of a UI object is its pivot in screen pixels.
        Assert.Equal(rx + pivotX * rw, box.Transform.Position.X, Eps);
        // Together with the line above this ties Position to the pivot: the centred box at half
        // scale has it at 220 + 0.5 x 100 = 320 - 50 = 270, the middle of the screen.
        Assert.Equal(ry + pivotY * rh, box.Transform.Position.Y, Eps);
    }

    [Fact]
    public void ChildAnchorsAreMeasuredInTheParentsBoxWhateverItsPivot()
    {
        NewWorld(1080, 1920);
        var canvas = UIBuild.Canvas("Canvas");
        // With its pivot in the top-left corner, the parent hangs from the screen's centre and
        // covers 540 to 940 by 960 to 1360.
        var parent = UIBuild.Rect("Parent", canvas.Transform, new(.5f, .5f), new(.5f, .5f), Vector2.Zero, new(400, 400), Vector2.Zero);
        // Fixed by its own bottom-right corner to that of the parent, so it starts 100 before
        // (940, 1360).
        var child = UIBuild.Rect("Child", parent.Transform, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100), Vector2.One);

        AssertRect(new Rect(540, 960, 400, 400), parent.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(new Rect(840, 1260, 100, 100), child.GetComponent<UIRect>()!.ScreenRect);
        // The local position counts from the parent's pivot, here its top-left corner, so the far
        // corner is at (400, 400).
        AssertVec(new Vector2(400, 400), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void StretchFillsTheParentAndFollowsItsSize()
    {
        var world = NewWorld(1080, 1920);
        var canvas = UIBuild.Canvas("Canvas");
        var parent = UIBuild.Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, new(100, 200), new(300, 400), Vector2.Zero);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var rect = child.AddComponent<UIRect>();
        // An uneven pivot and leftover offsets are set first, because Stretch has to fill the
        // parent whatever was there before.
        rect.Pivot = new Vector2(0.2f, 0.7f);
        rect.SizeDelta = new Vector2(55, 66);
        rect.AnchoredPosition = new Vector2(7, 9);
        rect.Stretch();

        AssertRect(new Rect(100, 200, 300, 400), rect.ScreenRect);
        AssertVec(new Vector2(300, 400), rect.Size);
        AssertVec(Vector2.Zero, rect.AnchoredPosition);

        // Changes only the parent, and the child is read with no tick in between, so its rectangle
        // cannot be one kept from the last layout pass.
        parent.GetComponent<UIRect>()!.SizeDelta = new Vector2(500, 100);
        AssertRect(new Rect(100, 200, 500, 100), rect.ScreenRect);
        world.Tick(1 / 60f);
        AssertRect(new Rect(100, 200, 500, 100), rect.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1000)]
    public void ResizeKeepsAnchoredPositions(int newWidth, int newHeight)
    {
        var world = NewWorld(540, 960);
        var canvasObj = UIBuild.Canvas("Canvas");
        var canvas = canvasObj.GetComponent<Canvas>()!;
        var corner = UIBuild.Rect("Corner", canvasObj.Transform, Vector2.One, Vector2.One, new(-20, -30), new(100, 50), Vector2.One).GetComponent<UIRect>()!;
        var top = UIBuild.Rect("Top", canvasObj.Transform, new(.5f, 0), new(.5f, 0), new(15, 40), new(200, 80), new(.5f, 0)).GetComponent<UIRect>()!;
        var panel = UIBuild.Fill("Panel", canvasObj.Transform).GetComponent<UIRect>()!;
        var hidden = UIBuild.Rect("Hidden", panel.Transform, Vector2.One, Vector2.One, new(-5, -5), new(10, 10), Vector2.One);
        // Inactive during the resize and switched on only afterwards, so its rectangle must still
        // come out for the new screen.
        hidden.SetActive(false);
        world.Tick(1 / 60f);

        world.Screen.Width = newWidth;
        world.Screen.Height = newHeight;
        world.Tick(1 / 60f);
        hidden.SetActive(true);

        // Read after the resize, since both scale and canvas size depend on the screen. The
        // expected boxes are worked out in canvas units and then scaled.
        float s = canvas.ScaleFactor;
        var size = canvas.Size;
        Assert.Equal(Canvas.ComputeScaleFactor(new(newWidth, newHeight), new(1080, 1920), 0.5f), s, Eps);
        AssertVec(new(-20, -30), corner.AnchoredPosition);
        AssertVec(new(15, 40), top.AnchoredPosition);
        // The right edge is 20 short of the canvas and the box is 100 wide, so its left edge is at
        // size.X - 120; in the same way the top is 30 + 50 above the bottom.
        AssertRect(new Rect((size.X - 120) * s, (size.Y - 80) * s, 100 * s, 50 * s), corner.ScreenRect);
        // Hung by the middle of its top edge: half the canvas width plus 15, less half of the
        // width of 200.
        AssertRect(new Rect((size.X * 0.5f + 15 - 100) * s, 40 * s, 200 * s, 80 * s), top.ScreenRect);
        AssertRect(new Rect(0, 0, newWidth, newHeight), panel.ScreenRect);
        // The panel fills the canvas, so an inset of 5 plus a size of 10 puts the corner 15 from
        // the canvas edges.
        AssertRect(new Rect((size.X - 15) * s, (size.Y - 15) * s, 10 * s, 10 * s), hidden.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndSurvivesAResize()
    {
        var world = NewWorld(540, 960);
        var canvas = UIBuild.Canvas("Canvas");
        var box = UIBuild.Rect("Box", canvas.Transform, Vector2.One, Vector2.One, new(-50, -50), new(100, 100));
        var rect = box.GetComponent<UIRect>()!;
        world.Tick(1 / 60f);

        // What a move tween does: set the world position, in screen pixels.
        box.Transform.Position = new Vector3(400, 800, 0);
        // Pixel (400, 800) is canvas point (800, 1600), so 280 and 320 short of the bottom-right anchor.
        AssertVec(new(-280, -320), rect.AnchoredPosition);
        // No pivot was given and the box is centred on its position: 100 units are 50 pixels at
        // half scale, reaching 25 to each side.
        AssertRect(new Rect(375, 775, 50, 50), rect.ScreenRect);

        // A plain layout pass comes first, because it must accept the moved position and not put
        // the old one back.
        world.Tick(1 / 60f);
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        world.Tick(1 / 60f);
        AssertVec(new(-280, -320), rect.AnchoredPosition);
        // At full scale the same anchored position is 1080 - 280 = 800 and 1920 - 320 = 1600
        // pixels.
        Assert.Equal(800, box.Transform.Position.X, Eps);
        Assert.Equal(1600, box.Transform.Position.Y, Eps);
    }

    /// <summary>
    /// The button's pivot stays at (540, 960) in all cases. At 1.05 the width is 105, so the left
    /// edge moves to 540 - 52.5 = 487.5; at 0 the box shrinks to that point.
    /// </summary>
    [Theory]
    [InlineData(1f, 490f, 935f, 100f, 50f)]
    [InlineData(1.05f, 487.5f, 933.75f, 105f, 52.5f)] // a pressed button grows about its pivot
    [InlineData(0f, 540f, 960f, 0f, 0f)]
    public void ScreenRectIncludesTheScaleOfTheTransformChain(float scale, float x, float y, float w, float h)
    {
        NewWorld(1080, 1920);
        var canvas = UIBuild.Canvas("Canvas");
        var button = UIBuild.Rect("Button", canvas.Transform, new(.5f, .5f), new(.5f, .5f), Vector2.Zero, new(100, 50));
        button.Transform.LocalScale = new Vector3(scale, scale, 1);
        AssertRect(new Rect(x, y, w, h), button.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void TemplateInstantiatedUnderACanvasIsLaidOutAtOnce()
    {
        var world = NewWorld(540, 960);
        var canvas = UIBuild.Canvas("Canvas");
        var template = new Template("Panel", root =>
        {
            root.AddComponent<UIRect>().Stretch();
            UIBuild.Image("Badge", root.Transform, Color.Red, new Vector2(-10, 10), new Vector2(80, 40), anchor: new Vector2(1, 0));
            UIBuild.Text("Title", root.Transform, "Hello", 60, Color.White);
        });

        // The rectangles below are read without a tick, so instantiating under the canvas must be
        // enough to lay out the whole tree.
        var panel = SceneObject.Instantiate(template, canvas.Transform);

        AssertRect(new Rect(0, 0, 540, 960), panel.GetComponent<UIRect>()!.ScreenRect);
        var badge = panel.Transform.Find("Badge")!.SceneObject.GetComponent<UIRect>()!;
        // Pivot at canvas point (1070, 10), a box of 80 x 40 around it, at half scale.
        AssertRect(new Rect(515, -5, 40, 20), badge.ScreenRect);
        AssertVec(new(-10, 10), badge.AnchoredPosition);
        // The text was given no anchors or size, and it fills its parent.
        AssertRect(new Rect(0, 0, 540, 960), panel.Transform.Find("Title")!.SceneObject.GetComponent<UIRect>()!.ScreenRect);
        world.Tick(1 / 60f);
        AssertRect(new Rect(515, -5, 40, 20), badge.ScreenRect);
    }

    [Fact]
    public void WorldSpaceCanvasKeepsItsTransformAndIsNotDrawnAsOverlay()
    {
        var world = NewWorld(540, 960);
        var holder = new SceneObject("Fighter");
        holder.Transform.LocalPosition = new Vector3(3, 2, 10);
        var canvas = UIBuild.Canvas("Bar", holder.Transform, CanvasMode.WorldSpace);
        canvas.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var fill = UIBuild.Image("Fill", canvas.Transform, Color.Green, Vector2.Zero, new Vector2(100, 20));
        world.Tick(1 / 60f);

        // The canvas keeps its place relative to the holder, 2 + 1.5 = 3.5 in height, and the
        // screen size has no part in its scale.
        Assert.Equal(new Vector3(3, 3.5f, 10), canvas.Transform.Position);
        Assert.Equal(0.01f, canvas.Transform.LocalScale.X);
        Assert.Equal(1f, canvas.GetComponent<Canvas>()!.ScaleFactor);
        // Each canvas mode has its own draw list, and a graphic must appear only in the one that
        // fits its canvas.
        Assert.DoesNotContain(fill, world.UI.DrawList);
        Assert.Contains(fill, world.UI.WorldSpaceDrawList);
    }

    [Fact]
    public void SwitchingADrivenCanvasToWorldSpaceGivesBackItsPose()
    {
        var world = NewWorld(540, 960);
        var obj = new SceneObject("Canvas");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var canvas = obj.AddComponent<Canvas>();
        world.Tick(1 / 60f);
        // As an overlay the canvas overwrites the local position, so the pose set above has to be
        // kept somewhere to be given back.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);

        canvas.Mode = CanvasMode.WorldSpace;
        world.Tick(1 / 60f);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        // The 540 x 960 screen had driven the scale to 0.5; leaving overlay mode must undo that
        // too.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both limits and could slip through a
    /// simple clamp.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SliderClampsAndDrivesFillAndHandle(float value, float expected)
    {
        var world = NewWorld(1080, 1920);
        var canvas = UIBuild.Canvas("Canvas");
        // Built with 0.5, which no case expects, so the value assigned next has to take effect.
        var slider = UIBuild.Slider("Progress", canvas.Transform, Vector2.Zero, new Vector2(400, 40), Color.Gray, Color.Green, 0.5f, Color.White);
        slider.Value = value;
        world.Tick(1 / 60f);

        Assert.Equal(expected, slider.Value);
        // The fill grows by its right anchor, so its width stays in proportion to the slider.
        Assert.Equal(expected, slider.FillRect!.AnchorMax.X);
        var fill = slider.FillRect.ScreenRect;
        // 400 units centred on a 1080-wide screen start at 540 - 200 = 340. At 0.25 the fill is
        // 100 wide and the handle is centred at 440.
        Assert.Equal(340f, fill.X, Eps);
        Assert.Equal(400f * expected, fill.Width, Eps);
        Assert.Equal(340f + 400f * expected, slider.HandleRect!.ScreenRect.Center.X, Eps);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpritesSize()
    {
        NewWorld(1080, 1920);
        var canvas = UIBuild.Canvas("Canvas");
        var image = UIBuild.Image("Icon", canvas.Transform, Color.White);
        image.Sprite = new Sprite("coin", 64, 32);
        image.SetNativeSize();
        // The size is in canvas units and comes straight from the sprite's 64 x 32.
        Assert.Equal(new Vector2(64, 32), image.UIRect!.Size);
    }

    [Fact]
    public void SteadyLayoutPassAllocatesNothing()
    {
        var world = NewWorld(540, 960);
        var main = UIBuild.Canvas("Main");
        for (int i = 0; i < 40; i++)
        {
            var item = UIBuild.Image("Item" + i, main.Transform, Color.White, new Vector2(i * 3, i * 5), new Vector2(50, 50));
            UIBuild.Text("Label", item.Transform, "x", 20, Color.Black);
        }
        // Two canvases share the default sort order and one lies below them, so the measured
        // passes also have to order canvases, ties included.
        UIBuild.Canvas("Tied");
        UIBuild.Canvas("Below", sortOrder: -1);
        world.Tick(1 / 60f);
        // One pass through the tick and one direct call come before measuring, so buffers that
        // grow on first use are already large enough.
        world.UI.Refresh();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.UI.Refresh();
            world.UI.Raycast(new Vector2(30, 30));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
