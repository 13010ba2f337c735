/*
 * Checks how the UI toolkit picks the graphic under a point, orders canvases for drawing, and
 * turns presses, moves and releases into handler calls. The tests build boxes in a fresh World and
 * tick once to lay them out, then raycast a point or feed world.Pointer and tick again so that the
 * input is processed. PointerRecorder writes the calls it gets into a list that several recorders
 * can share, which lets a test compare the order of events across elements as one string. The
 * points pressed come from pixel arithmetic on a 1080 x 1920 screen, so changing a size or offset
 * in the builders can move a box away from its test point.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "Name:Event".</summary>
internal sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Settable so that a test can hand the same list to two recorders; their events then
    /// interleave in the order they happened.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public Action<PointerRecorder, string>? OnEvent { get; set; }

    /// <summary>
    /// The entry is logged before OnEvent runs, so an event still shows in the log when its
    /// callback destroys or hides the element that received it.
    /// </summary>
    private void Record(string e) { Log.Add($"{Name}:{e}"); OnEvent?.Invoke(this, e); }
    public void OnPointerDown(PointerEventData e) => Record("Down");
    public void OnPointerUp(PointerEventData e) => Record("Up");
    public void OnPointerClick(PointerEventData e) => Record("Click");
    public void OnPointerEnter(PointerEventData e) => Record("Enter");
    public void OnPointerExit(PointerEventData e) => Record("Exit");
}

public class UIPointerTests
{
    /// <summary>
    /// At this size one canvas unit equals one pixel: a box 600 wide placed at the centre spans
    /// 240..840. The pixel positions in the tests depend on that.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World();
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        return world;
    }

    /// <summary>
    /// x and y are offsets from the parent's centre to the box's centre, with y growing downwards.
    /// For example, x = 300 and w = 400 directly under a canvas give a centre at 540 + 300 = 840
    /// and a span of 640..1040. The colour is nullable because a default argument must be a
    /// compile-time constant; null means white.
    /// </summary>
    private static Image Box(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
        => UIBuild.Image(name, parent, color ?? Color.White, new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Canvas "Main" (sort 0): a full-screen Back, a Panel with a Child in its middle, and a Later sibling
    /// overlapping the Panel's right side. Canvas "Over" (sort 1) is created first but must still win: its
    /// Top box covers the Panel's left side.
    /// </summary>
    private static Dictionary<string, SceneObject> LayeredScene(World world)
    {
        var over = UIBuild.Canvas("Over", sortOrder: 1);
        var main = UIBuild.Canvas("Main");
        var back = UIBuild.Image("Back", main.Transform, Color.Black);
        var panel = Box("Panel", main.Transform, 0, 0, 600, 600);          // 240..840 x 660..1260
        var child = Box("Child", panel.Transform, 0, 0, 200, 200);         // 440..640 x 860..1060
        var later = Box("Later", main.Transform, 300, 0, 400, 400);        // 640..1040 x 760..1160
        var top = Box("Top", over.Transform, -250, 0, 100, 100);           // 240..340 x 910..1010
        // Without this tick the boxes would have no layout for the callers' raycasts to hit.
        world.Tick(1 / 60f);
        return new()
        {
            ["Over"] = over, ["Main"] = main, ["Back"] = back.SceneObject, ["Panel"] = panel.SceneObject,
            ["Child"] = child.SceneObject, ["Later"] = later.SceneObject, ["Top"] = top.SceneObject,
        };
    }

    /// <summary>
    /// Several points lie in more than one box, so the order decides. (290, 960) is inside Back,
    /// Panel and Top; (839, 800) is one pixel inside Panel's right edge but also inside Later,
    /// which wins. (300, 700) lies above both Later and Top, which leaves Panel in front of Back.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, "Back")]
    [InlineData(300f, 700f, "Panel")]
    [InlineData(540f, 960f, "Child")]   // a child covers its parent
    [InlineData(700f, 960f, "Later")]   // a later sibling covers an earlier one
    [InlineData(290f, 960f, "Top")]     // sort order beats hierarchy order
    [InlineData(839f, 800f, "Later")]
    [InlineData(1079f, 1919f, "Back")]
    public void TopMostGraphicWins(float x, float y, string expected)
    {
        var world = NewWorld();
        LayeredScene(world);
        Assert.Equal(expected, world.UI.Raycast(new Vector2(x, y))?.Name);
    }

    /// <summary>
    /// The expected name is whatever lies next underneath once the target drops out. At (540, 960)
    /// that is Child, then Panel, then Back; Later starts at x = 640 and plays no part. Moving Main
    /// to world space gives null there because Top, the box on the other canvas, ends at x = 340.
    /// </summary>
    [Theory]
    [InlineData("Child", "inactive", 540f, 960f, "Panel")]
    [InlineData("Child", "disabled", 540f, 960f, "Panel")]
    [InlineData("Child", "not a target", 540f, 960f, "Panel")]
    [InlineData("Child", "transparent", 540f, 960f, "Child")]  // alpha alone does not let presses through
    [InlineData("Panel", "inactive", 540f, 960f, "Back")]       // children go with their parent
    [InlineData("Over", "canvas disabled", 290f, 960f, "Panel")]
    [InlineData("Over", "inactive", 290f, 960f, "Panel")]
    [InlineData("Main", "world space", 540f, 960f, null)]       // world-space canvases take no pointer input
    public void HiddenOrNonTargetGraphicsAreSkipped(string target, string change, float x, float y, string? expected)
    {
        var world = NewWorld();
        var scene = LayeredScene(world);
        var obj = scene[target];
        switch (change)
        {
            case "inactive": obj.SetActive(false); break;
            case "disabled": obj.GetComponent<Graphic>()!.Enabled = false; break;
            case "not a target": obj.GetComponent<Graphic>()!.RaycastTarget = false; break;
            case "transparent": obj.GetComponent<Graphic>()!.Alpha = 0f; break;
            case "canvas disabled": obj.GetComponent<Canvas>()!.Enabled = false; break;
            case "world space": obj.GetComponent<Canvas>()!.Mode = CanvasMode.WorldSpace; break;
        }
        // The change is made after the scene was laid out, so this tick lets the toolkit take it
        // in before the raycast.
        world.Tick(1 / 60f);
        Assert.Equal(expected, world.UI.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void DrawListRunsCanvasesBySortOrderThenParentsBeforeChildren()
    {
        var world = NewWorld();
        var scene = LayeredScene(world);
        Assert.Equal(new[] { "Back", "Panel", "Child", "Later", "Top" }, Names(world.UI.DrawList));

        // Moving Panel behind its siblings in the list makes it draw after Later, and Child moves
        // along with it. High is created before Tie yet must come last, because sort order 5
        // outranks 1; creation order settles only the tie between Over and Tie.
        scene["Panel"].Transform.SetAsLastSibling();
        var high = UIBuild.Canvas("High", sortOrder: 5);
        Box("Hint", high.Transform, 0, 0, 10, 10);
        var tie = UIBuild.Canvas("Tie", sortOrder: 1); // same order as "Over", later in the hierarchy
        Box("TieBox", tie.Transform, 0, 0, 10, 10);
        world.Tick(1 / 60f);

        Assert.Equal(new[] { "Back", "Later", "Panel", "Child", "Top", "TieBox", "Hint" }, Names(world.UI.DrawList));
        Assert.Equal(new[] { "Main", "Over", "Tie", "High" }, Names(world.UI.Canvases));
    }

    /// <summary>
    /// Generic so that it serves both the draw list of graphics and the list of canvases.
    /// </summary>
    private static string[] Names<T>(IReadOnlyList<T> list) where T : Component
    {
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Name;
        return names;
    }

    /// <summary>
    /// Two buttons A and B with recorders; A has a Label child (a raycast target without handlers).
    /// Steps: "down X" presses at X, "move X" slides there, "hold" waits a frame, "up" releases.
    /// </summary>
    [Theory]
    [InlineData("down A|up", "A:Enter A:Down A:Up A:Click A:Exit")]
    [InlineData("down A|hold|hold|up", "A:Enter A:Down A:Up A:Click A:Exit")]
    [InlineData("down A|move Out|up", "A:Enter A:Down A:Exit A:Up")]
    [InlineData("down A|move B|up", "A:Enter A:Down A:Exit B:Enter A:Up B:Exit")]
    [InlineData("down A|move Out|move A|up", "A:Enter A:Down A:Exit A:Enter A:Up A:Click A:Exit")]
    [InlineData("down A|move B|move A|up", "A:Enter A:Down A:Exit B:Enter B:Exit A:Enter A:Up A:Click A:Exit")]
    [InlineData("down Out|move A|up", "A:Enter A:Exit")]
    [InlineData("down Out|up", "")]
    [InlineData("down Label|up", "A:Enter A:Down A:Up A:Click A:Exit")]               // bubbles to the parent
    [InlineData("down Label|move A|move Label|up", "A:Enter A:Down A:Up A:Click A:Exit")] // same handler: no exit/enter
    [InlineData("down A|move Label|up", "A:Enter A:Down A:Up A:Click A:Exit")]           // released on its own child
    [InlineData("down B|move Label|up", "B:Enter B:Down B:Exit A:Enter B:Up A:Exit")]
    public void PointerEventSequences(string script, string expected)
    {
        var world = NewWorld();
        var log = new List<string>();
        var canvas = UIBuild.Canvas("Canvas");
        var a = Box("A", canvas.Transform, -300, 0, 300, 300);
        a.SceneObject.AddComponent<PointerRecorder>().Log = log;
        // Has no recorder of its own, so events that start on it can appear in the log only under
        // A's name.
        var label = Box("Label", a.Transform, 0, 0, 100, 100);
        var b = Box("B", canvas.Transform, 300, 0, 300, 300);
        b.SceneObject.AddComponent<PointerRecorder>().Log = log;
        world.Tick(1 / 60f);
        // Positions are read after the tick, when the rectangles have been laid out. A spans
        // 90..390 x 810..1110, and its point is 20 pixels in from the corner, at (110, 830), to
        // stay clear of Label, which covers 190..290 x 910..1010. Out lies above both buttons,
        // where the canvas has no graphic.
        var at = new Dictionary<string, Vector2>
        {
            ["A"] = a.UIRect!.ScreenRect.Min + new Vector2(20, 20),
            ["Label"] = label.UIRect!.ScreenRect.Center,
            ["B"] = b.UIRect!.ScreenRect.Center,
            ["Out"] = new Vector2(540, 100),
        };

        foreach (var step in script.Split('|'))
        {
            var parts = step.Split(' ');
            // "hold" matches no case on purpose of the script: the pointer keeps its state and
            // only the tick below runs, which must add no events.
            switch (parts[0])
            {
                case "down": world.Pointer.Press(at[parts[1]]); break;
                case "move": world.Pointer.Move(at[parts[1]]); break;
                case "up": world.Pointer.Release(); break;
            }
            world.Tick(1 / 60f);
        }

        // An empty log joins to an empty string, which is what "down Out|up" expects. The two
        // checks after it hold for each script: once released, the pointer hovers nothing and the
        // UI no longer owns a press, wherever the release happened.
        Assert.Equal(expected, string.Join(" ", log));
        Assert.Null(world.UI.Hovered);
        Assert.False(world.UI.PressIsOnUI);
    }

    [Fact]
    public void APressOnAUITargetIsTakenFromTheScene()
    {
        var world = NewWorld();
        var canvas = UIBuild.Canvas("Canvas");
        var button = Box("Button", canvas.Transform, 0, 0, 200, 200); // no handler: it still blocks
        world.Tick(1 / 60f);

        // The button covers 440..640 x 860..1060, so this press starts on it. Ownership is decided
        // where the press begins: it survives the slide to (10, 10), whereas a fresh press at that
        // same point belongs to the scene.
        world.Pointer.Press(new Vector2(540, 960));
        world.Tick(1 / 60f);
        Assert.True(world.UI.PressIsOnUI);
        world.Pointer.Move(new Vector2(10, 10)); // sliding off keeps the press the UI's
        world.Tick(1 / 60f);
        Assert.True(world.UI.PressIsOnUI);
        world.Pointer.Release();
        world.Tick(1 / 60f);
        Assert.False(world.UI.PressIsOnUI);

        world.Pointer.Press(new Vector2(10, 10));
        world.Tick(1 / 60f);
        Assert.False(world.UI.PressIsOnUI);
        world.Pointer.Release();
        world.Tick(1 / 60f);

        // The value the frame loop reads to skip 3D picking.
        world.Pointer.Press(new Vector2(540, 960));
        // Here the frame is driven by hand instead of by Tick, because the return value of
        // ProcessPointer is what is being checked. BeginFrame comes first so that the press just
        // made is part of the frame being processed.
        world.Pointer.BeginFrame();
        Assert.True(world.UI.ProcessPointer(world.Pointer));
        Assert.Same(button, world.UI.Hovered);
    }

    [Fact]
    public void PressHitsTheBoxWhereItIsDrawnAfterAScaleAndAResize()
    {
        var world = NewWorld();
        var log = new List<string>();
        var canvas = UIBuild.Canvas("Canvas");
        var button = UIBuild.Image("Button", canvas.Transform, Color.White, new Vector2(-20, -20), new Vector2(100, 100), anchor: Vector2.One);
        button.SceneObject.AddComponent<PointerRecorder>().Log = log;
        world.Tick(1 / 60f);

        // Half-size window: the button's centre is at pixel (530, 950), its box 505..555 x 925..975.
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        // The resize and the press fall before the same tick, so the hit test has to use the new
        // layout. At half scale the offset of -20 becomes -10 from the corner (540, 960), and the
        // size of 100 becomes 50. The point is 3 pixels inside that box; under the old layout the
        // box started at (1010, 1850) and the press would miss.
        world.Pointer.Press(new Vector2(508, 928));
        world.Tick(1 / 60f);
        world.Pointer.Release();
        world.Tick(1 / 60f);
        Assert.Equal("Button:Enter Button:Down Button:Up Button:Click Button:Exit", string.Join(" ", log));
    }

    [Fact]
    public void HandlersThatHideOrDestroyTheirElementMidPressLeaveTheToolkitWorking()
    {
        var world = NewWorld();
        var log = new List<string>();
        var canvas = UIBuild.Canvas("Canvas");
        var doomed = Box("Doomed", canvas.Transform, -300, 0, 200, 200);
        var rec = doomed.SceneObject.AddComponent<PointerRecorder>();
        rec.Log = log;
        // Destroys the element from inside its own Down call, while the toolkit is still handling
        // the press on it.
        rec.OnEvent = (r, e) => { if (e == "Down") SceneObject.Destroy(r.SceneObject); };
        var closer = Box("Closer", canvas.Transform, 300, 0, 200, 200);
        var rec2 = closer.SceneObject.AddComponent<PointerRecorder>();
        rec2.Log = log;
        // Hides the element during Click, the last event before the Exit that a release normally
        // brings.
        rec2.OnEvent = (r, e) => { if (e == "Click") r.SceneObject.SetActive(false); };
        world.Tick(1 / 60f);

        world.Pointer.Press(new Vector2(240, 960));
        world.Tick(1 / 60f);
        // Still within the 140..340 box that Doomed occupied, so a toolkit holding on to the
        // destroyed element would have a chance to send it more events.
        world.Pointer.Move(new Vector2(250, 970));
        world.Tick(1 / 60f);
        world.Pointer.Release();
        world.Tick(1 / 60f);
        world.Pointer.Press(new Vector2(840, 960));
        world.Tick(1 / 60f);
        world.Pointer.Release();
        world.Tick(1 / 60f);

        // Doomed gets no Exit, Up or Click after its destruction, and Closer gets no Exit after
        // hiding itself. That Closer receives a full press and click shows that the interrupted
        // press left nothing behind to block the next one.
        Assert.Equal("Doomed:Enter Doomed:Down Closer:Enter Closer:Down Closer:Up Closer:Click", string.Join(" ", log));
        Assert.DoesNotContain(closer, world.UI.DrawList);
    }
}
