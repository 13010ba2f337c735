/*
 * Checks the panel manager UIPanels through a small subclass, TestPanels, that exposes its stack
 * and its list of created panels. The constructor registers templates under the paths the manager
 * looks up, and the tests then show, hide and go back through panels. They compare three things
 * that can differ: whether a panel's object is active, whether the panel is on the stack, and
 * whether the manager keeps it for reuse. The last tests cover how the manager itself is created
 * and what happens to a second one.
 */
using Fennel.Engine;

namespace Fennel.Game.Tests.Framework;

public sealed class TestPanels : UIPanels<TestPanels>
{
    /// <summary>
    /// A snapshot with the top panel first: showing A and then B gives { b, a }.
    /// </summary>
    public Panel[] Stack => activing.ToArray();
    /// <summary>
    /// Panels kept for reuse. A copy made by ShowType.Duplicate is on the stack but not in this
    /// list.
    /// </summary>
    public IReadOnlyList<Panel> Created => panels;
}

public class PanelA : Panel { }

public class PanelB : Panel { }

public class LockedPanel : Panel
{
    /// <summary>
    /// With this flag off, Back leaves the panel open even when it is on top.
    /// </summary>
    public LockedPanel() { physicBackEnable = false; }
}

/// <summary>
/// Has no template registered in the constructor, so that showing it fails at the lookup.
/// Registering it would break that case.
/// </summary>
public class UnfiledPanel : Panel { }

public class EmptyTemplatePanel : Panel { }

public class PanelManagerTests : FrameworkTest
{
    public PanelManagerTests()
    {
        RegisterPanel<PanelA>();
        RegisterPanel<PanelB>();
        RegisterPanel<LockedPanel>();
        // This template is found but adds no panel component, which gives the second kind of
        // failure: an object without its panel.
        Resources.Register("UI/EmptyTemplatePanel", new Template("EmptyTemplatePanel", _ => { }));
    }

    private static void RegisterPanel<P>() where P : Panel, new()
        => Resources.Register("UI/" + typeof(P).Name, new Template(typeof(P).Name, root => root.AddComponent<P>()));

    /// <summary>
    /// The first read creates the manager when none exists, so a test that needs a certain screen
    /// or scene must prepare it before using this.
    /// </summary>
    private static TestPanels Manager => TestPanels.Instance;

    private List<P> Visible<P>() where P : Panel => World.FindObjectsOfType<P>();

    [Fact]
    public void Showing_a_panel_twice_creates_it_once_and_pushes_it_once()
    {
        var first = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent);
        first!.SceneObject.SetActive(false); // the panel closed itself, the stack still holds it
        var second = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent);

        Assert.Same(first, second);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Single(Manager.Created);
        // One entry after two shows: a panel already on the stack is activated again and not
        // pushed a second time.
        Assert.Equal(new Panel[] { first }, Manager.Stack);
        Assert.Same(Manager.Transform, first.Transform.Parent);
    }

    /// <summary>
    /// KeepCurrent leaves A visible under B. PauseCurrent hides A but keeps it stacked, so it
    /// returns when B is hidden. DissmissCurrent hides A and takes it off the stack, so hiding B
    /// brings nothing back. Duplicate acts like KeepCurrent here, because no B is shown yet that
    /// could be copied.
    /// </summary>
    [Theory]
    [InlineData(TestPanels.ShowType.KeepCurrent, true, true, true)]
    [InlineData(TestPanels.ShowType.Duplicate, true, true, true)]
    [InlineData(TestPanels.ShowType.PauseCurrent, false, true, true)]
    [InlineData(TestPanels.ShowType.DissmissCurrent, false, false, false)]
    public void Showing_B_over_A_treats_A_by_the_show_type(
        TestPanels.ShowType showType, bool aVisibleUnderB, bool aStacked, bool aVisibleAfterHidingB)
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        var b = Manager.Show<PanelB>(null, showType)!;

        Assert.Equal(aVisibleUnderB, a.SceneObject.ActiveSelf);
        Assert.Equal(aStacked, Manager.Activing(a));
        Assert.True(b.SceneObject.ActiveSelf);

        Manager.Hide<PanelB>(null);

        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(aVisibleAfterHidingB, a.SceneObject.ActiveSelf);
        Assert.Equal(aStacked ? new Panel[] { a } : Array.Empty<Panel>(), Manager.Stack);
    }

    [Fact]
    public void Duplicate_of_a_shown_panel_adds_a_copy_that_is_destroyed_when_hidden()
    {
        // Nothing is shown yet, so this Duplicate makes an ordinary panel; only the next one has
        // something to copy.
        var original = Manager.Show<PanelA>(null, TestPanels.ShowType.Duplicate)!;
        var copy = Manager.Show<PanelA>(null, TestPanels.ShowType.Duplicate)!;

        Assert.NotSame(original, copy);
        Assert.True(copy.duplicated);
        Assert.False(original.duplicated);
        Assert.Equal(2, Visible<PanelA>().Count);
        Assert.Single(Manager.Created);

        // Hide goes by class and acts on the top of the stack, so it takes the copy and leaves the
        // original below it.
        Manager.Hide<PanelA>(null);
        World.Tick(1 / 60f);

        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Equal(new[] { original }, Visible<PanelA>());
        Assert.Equal(new Panel[] { original }, Manager.Stack);
    }

    [Fact]
    public void Back_closes_the_top_panel_unless_it_forbids_it()
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        // PauseCurrent hides A, so if Back closed the locked panel, A would become visible again
        // and fail the check below.
        var locked = Manager.Show<LockedPanel>(null, TestPanels.ShowType.PauseCurrent)!;

        Manager.Back();
        Assert.True(locked.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(2, Manager.Stack.Length);

        // KeepCurrent leaves the locked panel visible under B, and Back then removes B alone. The
        // flag matters only for the panel on top.
        var b = Manager.Show<PanelB>(null, TestPanels.ShowType.KeepCurrent)!;
        Manager.Back();
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(locked.SceneObject.ActiveSelf);
        Assert.Equal(new Panel[] { locked, a }, Manager.Stack);
    }

    [Fact]
    public void A_panel_that_hides_itself_leaves_the_stack_and_the_one_it_paused_comes_back()
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        var b = Manager.Show<PanelB>(null, TestPanels.ShowType.PauseCurrent)!;
        Assert.Equal(new Panel[] { b, a }, Manager.Stack); // paused, not closed

        b.Hide(null); // its own close button
        Assert.Equal(new Panel[] { a }, Manager.Stack);
        Assert.True(a.SceneObject.ActiveSelf);

        a.Hide(null);
        // The stack is already empty here, and Back must accept that without throwing or reviving
        // a panel.
        Manager.Back();
        Assert.Empty(Manager.Stack);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first case fails because no template exists at the path, the second because the
    /// template's object lacks the panel class. Each has its own message.
    /// </summary>
    [Theory]
    [InlineData("unfiled", "[Menu] Can't find prefab at path Resources/UI/UnfiledPanel")]
    [InlineData("empty", "[Menu] EmptyTemplatePanel is not assign")]
    public void A_panel_that_cannot_be_made_shows_nothing_and_logs_why(string which, string error)
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;

        // DissmissCurrent would remove A if the show succeeded. A staying active and stacked
        // proves that a failed show does not touch the current panel.
        Panel? shown = which == "unfiled"
            ? Manager.Show<UnfiledPanel>(null, TestPanels.ShowType.DissmissCurrent)
            : Manager.Show<EmptyTemplatePanel>(null, TestPanels.ShowType.DissmissCurrent);

        Assert.Null(shown);
        Assert.True(World.Log.Contains(error, LogLevel.Error));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(new Panel[] { a }, Manager.Stack);
    }

    [Fact]
    public void Hiding_a_class_that_is_not_on_top_changes_nothing()
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        var b = Manager.Show<PanelB>(null, TestPanels.ShowType.KeepCurrent)!;

        // A is on the stack but B is above it. The call must log an error and not search further
        // down for A.
        Manager.Hide<PanelA>(null);

        Assert.True(World.Log.Contains("[Menu] PanelA is not in current activing!", LogLevel.Error));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(new Panel[] { b, a }, Manager.Stack);
    }

    [Fact]
    public void HideAll_hides_every_stacked_panel_and_empties_the_stack()
    {
        var a = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        var b = Manager.Show<PanelB>(null, TestPanels.ShowType.KeepCurrent)!;

        Manager.HideAll();

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Empty(Manager.Stack);
    }

    [Fact]
    public void Instance_creates_a_manager_named_after_its_class_on_a_screen_sized_overlay_canvas()
    {
        // The size is set before the first Instance read, which creates the manager, so the canvas
        // is checked against numbers this test chose.
        World.Screen.Width = 720;
        World.Screen.Height = 1280;
        var manager = TestPanels.Instance;

        Assert.Equal("TestPanels", manager.SceneObject.Name);
        Assert.True(manager.SceneObject.SurvivesSceneLoad);
        var canvas = manager.GetComponent<Canvas>();
        Assert.NotNull(canvas);
        Assert.Equal(CanvasMode.ScreenOverlay, canvas!.Mode);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), canvas.ReferenceResolution);
        World.Tick(1 / 60f);
        Assert.Contains(canvas, World.UI.Canvases);
        Assert.Same(manager, TestPanels.Instance);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        var placed = new SceneObject("menu").AddComponent<TestPanels>();
        var other = new SceneObject("menu copy");
        other.AddComponent<TestPanels>();

        // No frame has passed since AddComponent, so the second manager must remove its object at
        // once. Its whole object goes, not only the component.
        Assert.True(other.IsDestroyed);
        Assert.Same(placed, TestPanels.Instance);
    }

    [Fact]
    public void A_panel_destroyed_with_its_object_is_made_again_on_the_next_show()
    {
        var first = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent)!;
        // The panel is destroyed without going through Hide, so the manager is not told and must
        // notice the dead panel on the next Show.
        SceneObject.DestroyImmediate(first.SceneObject);

        var second = Manager.Show<PanelA>(null, TestPanels.ShowType.KeepCurrent);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second!.SceneObject.ActiveInHierarchy);
    }
}
