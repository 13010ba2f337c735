/*
 * Exercises scene loading, templates, object lookup, resources and the current world, largely by
 * reading the order of lifecycle calls. Probe components write each hook to the world's log, and
 * TakeCalls returns those lines and clears the log, so calling it before a step drops the lines of
 * the set-up. The base class gives each test a fresh World. LoadSceneNow acts at once, while
 * LoadScene and ReloadScene wait for the end of the frame, so a test must tick before it can see
 * their result.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class SceneTests : WorldTest
{
    /// <summary>
    /// The recipe runs anew at each Instantiate and keeps no object itself, so one static template
    /// can serve the separate world of each test. Root and child both carry a probe, which makes
    /// the parent-before-child wake order visible in the log.
    /// </summary>
    private static readonly Template Level = new("Level", root =>
    {
        root.AddComponent<Probe>();
        Child(root, "Floor").AddComponent<Probe>();
    });

    /// <summary>
    /// Registration order decides the index: "Menu" becomes 0 and "Game" becomes 1. The tests load
    /// by these numbers, so swapping or adding registrations changes what they mean.
    /// </summary>
    private void RegisterScenes()
    {
        World.Scenes.Register("Menu", () =>
        {
            new SceneObject("MenuRoot").AddComponent<Probe>();
            SceneObject.Instantiate(Level);
        });
        World.Scenes.Register("Game", () => new SceneObject("GameRoot").AddComponent<Probe>());
    }

    [Fact]
    public void LoadSceneNow_BuildsTheSceneAndWakesItsRootsInCreationOrder()
    {
        RegisterScenes();
        World.Scenes.LoadSceneNow(0);

        // Each object gets Awake and OnEnable together before the next one wakes, and Floor
        // follows its parent Level. Start is missing here because it waits for the first tick.
        Assert.Equal(new[] { "MenuRoot.Awake", "MenuRoot.OnEnable", "Level.Awake", "Level.OnEnable", "Floor.Awake", "Floor.OnEnable" }, TakeCalls());
        Assert.Equal("Menu", World.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("Level/Floor"));
        // The roots are MenuRoot and Level; Floor hangs under Level and is not counted.
        Assert.Equal(2, World.Roots.Count);

        World.Tick(1 / 60f);
        Assert.Equal(new[] { "MenuRoot.Start", "Level.Start", "Floor.Start" }, TakeCalls("Start"));
    }

    [Fact]
    public void LoadScene_AtTheEndOfTheFrame_ReplacesEverythingButTheSurvivors()
    {
        RegisterScenes();
        World.Scenes.LoadSceneNow(0);
        var keeper = new SceneObject("Keeper");
        var keeperProbe = keeper.AddComponent<Probe>();
        var keeperChild = Child(keeper, "KeeperChild");
        SceneObject.DontDestroyOnLoad(keeperChild); // marks its root
        var menu = SceneObject.Find("MenuRoot")!;
        World.Tick(1 / 60f);
        // Drops the wake-up and first-frame lines, so the indexes searched below come from the
        // loading frame alone.
        TakeCalls();

        // Keeper survives the load and goes on updating, so without the index check it would ask
        // for scene 1 again in each later frame.
        keeperProbe.OnUpdateDo = _ => { if (World.Scenes.ActiveSceneIndex == 0) World.Scenes.LoadScene(1); };
        World.Tick(1 / 60f);

        var calls = TakeCalls();
        // The old scene finishes its frame, then goes; then the new scene wakes.
        int late = Array.IndexOf(calls, "MenuRoot.LateUpdate");
        int gone = Array.IndexOf(calls, "MenuRoot.OnDestroy");
        int woke = Array.IndexOf(calls, "GameRoot.Awake");
        // IndexOf gives -1 for a missing line. With late at 0 or more and each later index
        // strictly greater, the condition proves both that the three lines exist and that they
        // come in this order.
        Assert.True(late >= 0 && gone > late && woke > gone, string.Join(", ", calls));
        Assert.Contains("Floor.OnDestroy", calls);
        Assert.DoesNotContain("Keeper.OnDisable", calls);

        Assert.False(menu.IsAlive());
        Assert.Null(SceneObject.Find("Level"));
        Assert.NotNull(SceneObject.Find("GameRoot"));
        Assert.True(keeper.IsAlive());
        Assert.True(keeperProbe.IsAlive());
        Assert.Same(keeperProbe, keeper.GetComponent<Probe>());
        Assert.Same(keeperChild.Transform, keeper.Transform.Find("KeeperChild"));
        Assert.Equal("Game", World.Scenes.ActiveSceneName);
        // Keeper, carried over, and GameRoot, newly built, are the two roots.
        Assert.Equal(2, World.Roots.Count);
    }

    [Fact]
    public void ADestroyQueuedInTheFrameOfASceneLoad_IsDoneBeforeTheNewSceneWakes()
    {
        // A survivor destroyed in the same frame as the load goes first, so the new scene's copy of it
        // wakes into a world where the old one is gone (and a singleton's copy is not taken for a duplicate).
        World.Scenes.Register("First", () => { });
        World.Scenes.Register("Second", () => new SceneObject("Service").AddComponent<Probe>());
        World.Scenes.LoadSceneNow(0);
        var old = new SceneObject("Service");
        old.AddComponent<Probe>();
        SceneObject.DontDestroyOnLoad(old);
        World.Tick(1 / 60f);
        TakeCalls();

        // Both requests are made inside one Update, so the end of that frame has to settle the
        // destroy and the scene change in the right order.
        old.GetComponent<Probe>()!.OnUpdateDo = p =>
        {
            SceneObject.Destroy(p.SceneObject);
            World.Scenes.LoadScene(1);
        };
        World.Tick(1 / 60f);

        // The filter keeps the order of the log, not that of its arguments, so the result shows
        // which Service hook really ran first.
        var calls = TakeCalls("OnDestroy", "Awake").ToArray();
        Assert.Equal(new[] { "Service.OnDestroy", "Service.Awake" }, calls);
        Assert.False(old.IsAlive());
        Assert.Single(World.Roots);
        // Both objects are named "Service", so only a comparison of references can show that the
        // remaining root is the new one.
        Assert.NotSame(old, World.Roots[0]);
    }

    [Fact]
    public void ReloadScene_BuildsAFreshCopy()
    {
        RegisterScenes();
        World.Scenes.LoadSceneNow(1);
        var first = SceneObject.Find("GameRoot")!;
        // Read after the first load, so the check below measures the reload alone as a difference
        // of one.
        int loads = World.Scenes.LoadCount;

        World.Scenes.ReloadScene();
        Assert.Same(first, SceneObject.Find("GameRoot")); // nothing happens before the frame ends
        World.Tick(1 / 60f);

        var second = SceneObject.Find("GameRoot");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.Equal(loads + 1, World.Scenes.LoadCount);
        Assert.Single(World.Roots);
    }

    [Fact]
    public void LoadScene_RejectsAnUnknownIndex()
    {
        RegisterScenes();
        // Two scenes are registered, so 2 is the first index past the end. The exception comes
        // from the LoadScene call itself, with no tick needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.LoadScene(-1));
    }

    [Fact]
    public void InstantiateWithAParent_KeepsTheTemplatesLocalPose_AndFollowsTheParentsActivity()
    {
        var t = new Template("Thing", root =>
        {
            root.Transform.LocalPosition = new Vector3(1, 0, 0);
            root.AddComponent<Probe>();
        });
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 10);

        var thing = SceneObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, thing.Transform.Parent);
        // The template's local (1, 0, 0) is added to the parent's (0, 0, 10), as the parent is
        // neither turned nor scaled, which gives (1, 0, 10).
        Assert.Equal(new Vector3(1, 0, 10), thing.Transform.Position);
        Assert.Equal(new[] { "Thing.Awake", "Thing.OnEnable" }, TakeCalls());
        Assert.DoesNotContain(thing, World.Roots);

        parent.SetActive(false);
        // Throws away the OnDisable line that switching the parent off caused, so that the next
        // check sees only what Instantiate does.
        TakeCalls();
        var asleep = SceneObject.Instantiate(t, parent.Transform);
        Assert.Empty(TakeCalls());
        parent.SetActive(true);
        // The first OnEnable belongs to the earlier child, which had already had its Awake and is
        // merely enabled again. The other two lines are the first wake-up of the object made while
        // the parent was inactive.
        Assert.Equal(new[] { "Thing.OnEnable", "Thing.Awake", "Thing.OnEnable" }, TakeCalls());
        Assert.True(asleep.ActiveInHierarchy);
    }

    [Fact]
    public void CopyingALiveObject_RunsItsTemplateAgain()
    {
        int runs = 0;
        var t = new Template("Coin", root =>
        {
            runs++;
            root.AddComponent<Probe>();
            Child(root, "Shine");
        });
        var original = SceneObject.Instantiate(t);
        // Renaming the child makes the two ways of copying differ: a snapshot would carry
        // "Renamed", while a new run of the recipe brings "Shine" back.
        original.Transform.Find("Shine")!.SceneObject.Name = "Renamed";

        var copy = SceneObject.Instantiate(original);
        Assert.Equal(2, runs);
        Assert.NotSame(original, copy);
        Assert.Same(t, copy.SourceTemplate);
        Assert.NotNull(copy.Transform.Find("Shine")); // a fresh build, not a snapshot of the original
        Assert.NotNull(copy.GetComponent<Probe>());

        // Passing a component copies the object it sits on and returns the copy's component, which
        // is the third run of the recipe.
        var viaComponent = SceneObject.Instantiate(original.GetComponent<Probe>()!);
        Assert.NotSame(original.GetComponent<Probe>(), viaComponent);
        Assert.Equal(3, runs);

        // "Plain" was not made from a template, so there is no recipe to run again and the call
        // throws.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(new SceneObject("Plain")));
    }

    [Fact]
    public void NestedTemplatesInsideARecipe_WakeOnlyWhenTheOuterOneIsDone_InHierarchyOrder()
    {
        var wheel = new Template("Wheel", root => root.AddComponent<Probe>());
        Template? seen = null;
        // Starts at -1 so that the 0 expected below can only come from the recipe having run and
        // found an empty log.
        int callsDuringBuild = -1;
        var cart = new Template("Cart", root =>
        {
            root.AddComponent<Probe>();
            var w1 = SceneObject.Instantiate(wheel, root.Transform);
            // The name is set after Instantiate but still appears in the log as "Front", because
            // the probe reads Name when a hook runs and the hooks wait until the cart's recipe has
            // finished.
            w1.Name = "Front";
            var w2 = SceneObject.Instantiate(wheel, root.Transform);
            w2.Name = "Back";
            seen = w1.SourceTemplate;
            var loose = SceneObject.Instantiate(wheel); // no parent: becomes a root of its own
            loose.Name = "Spare";
            callsDuringBuild = World.Log.Entries.Count;
        });

        var c = SceneObject.Instantiate(cart);
        Assert.Equal(0, callsDuringBuild);
        Assert.Same(wheel, seen);
        Assert.Same(cart, c.SourceTemplate);
        Assert.Equal(new[]
        {
            "Cart.Awake", "Cart.OnEnable", "Front.Awake", "Front.OnEnable", "Back.Awake", "Back.OnEnable",
            "Spare.Awake", "Spare.OnEnable",
        }, TakeCalls());
        // Only the two wheels count, as Spare was made without a parent and shows up among the
        // roots instead.
        Assert.Equal(2, c.Transform.ChildCount);
        Assert.NotNull(SceneObject.Find("Spare"));
        Assert.Equal(new[] { "Cart", "Spare" }, World.Roots.Select(r => r.Name).ToArray());
    }

    [Fact]
    public void AStrayObjectMadeInARecipe_JoinsTheWorldAsARoot()
    {
        var t = new Template("T", root => new SceneObject("Stray").AddComponent<Probe>());
        SceneObject.Instantiate(t);
        // The template's own root has no probe, so the log holds the stray object's lines alone.
        Assert.Equal(new[] { "Stray.Awake", "Stray.OnEnable" }, TakeCalls());
        Assert.NotNull(SceneObject.Find("Stray"));
    }

    [Fact]
    public void ARecipeHangingObjectsUnderALiveObject_WakesThemOnlyWhenItIsDone()
    {
        var canvas = new SceneObject("Canvas");
        var hud = new Template("Hud", root =>
        {
            root.AddComponent<Probe>();
            // Canvas is already live and lies outside the tree being built, so the delay has to
            // cover what a recipe attaches anywhere in the world, not just below its own root.
            Child(canvas, "Label").AddComponent<Probe>();
            SceneObject.Instantiate(new Template("Badge", b => b.AddComponent<Probe>()), canvas.Transform);
            // Checked inside the recipe, after both attachments, since once Instantiate returns
            // the hooks have already run.
            Assert.Empty(World.Log.Entries);
        });
        SceneObject.Instantiate(hud);
        Assert.Equal(new[] { "Hud.Awake", "Hud.OnEnable", "Label.Awake", "Label.OnEnable", "Badge.Awake", "Badge.OnEnable" }, TakeCalls());
        Assert.Equal(2, canvas.Transform.ChildCount);
        Assert.True(canvas.Transform.Find("Badge")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AFailingRecipe_LeavesNothingHalfBuiltInTheWorld()
    {
        var live = new SceneObject("Live");
        SceneObject? stray = null;
        var bad = new Template("Bad", root =>
        {
            root.AddComponent<Probe>();
            stray = new SceneObject("Stray");
            Child(live, "Hung").AddComponent<Probe>();
            // By now the recipe has made a template root, a loose root and a child under a live
            // object. The checks below need all three taken back, with Live itself untouched.
            throw new InvalidOperationException("boom");
        });
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(bad));
        Assert.False(World.IsBuilding);
        Assert.Equal(new[] { live }, World.Roots);
        Assert.Equal(0, live.Transform.ChildCount);
        Assert.False(stray.IsAlive());
        // The discarded objects were not woken, and their removal must not log OnDisable or
        // OnDestroy either.
        Assert.Empty(TakeCalls());

        // The world still works afterwards.
        new SceneObject("After").AddComponent<Probe>();
        Assert.Equal(new[] { "After.Awake", "After.OnEnable" }, TakeCalls());
    }

    [Fact]
    public void FindObjectOfType_SeesOnlyLiveActiveObjects_UnlessAskedForInactiveOnes()
    {
        var on = new SceneObject("On").AddComponent<Probe>();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        // SecondProbe derives from Probe, so a search for Probe that includes inactive objects
        // finds this one too and counts 2. The object is inactive only through its parent.
        var hidden = Child(parent, "Hidden").AddComponent<SecondProbe>();

        Assert.Same(on, SceneObject.FindObjectOfType<Probe>());
        Assert.Null(SceneObject.FindObjectOfType<SecondProbe>());
        Assert.Same(hidden, SceneObject.FindObjectOfType<SecondProbe>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<Probe>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>(includeInactive: true).Count);
        // Asking an inactive object for its components agrees with the single-result search.
        Assert.Empty(hidden.SceneObject.GetComponentsInChildren<Probe>());
        Assert.Null(hidden.SceneObject.GetComponentInChildren<Probe>());

        SceneObject.DestroyImmediate(on.SceneObject);
        // The hidden probe still exists, but as it is inactive the default search passes over it
        // and finds nothing.
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Resources_LoadRegisteredAndLazyAssets_ByNormalisedPath()
    {
        var t = new Template("Coin", _ => { });
        Resources.Register("Prefabs/Coin", t);
        int made = 0;
        // The factory raises made when it runs, so a count of 1 after two loads shows that the
        // first result was kept and handed out again.
        World.Resources.RegisterLazy("Level_New/Level_7", () => { made++; return new TextAsset("Level_7", "{}"); });

        // Slashes at either end are dropped and backslashes count as forward slashes, so both
        // spellings reach the asset registered as "Prefabs/Coin".
        Assert.Same(t, Resources.Load<Template>("/Prefabs/Coin/"));
        Assert.Same(t, Resources.Load<Template>("Prefabs\\Coin"));
        Assert.Null(Resources.Load<TextAsset>("Prefabs/Coin")); // wrong type
        Assert.Null(Resources.Load<Template>("Prefabs/Nope"));

        var a = Resources.Load<TextAsset>("Level_New/Level_7");
        Assert.Same(a, Resources.Load<TextAsset>("Level_New/Level_7"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void ResetStatics_ClearsTheCurrentWorld_AndTellsListeners()
    {
        int heard = 0;
        // Tests beside this one reset too, on their own threads; only this test's reset counts.
        int mine = Environment.CurrentManagedThreadId;
        void Listener() { if (Environment.CurrentManagedThreadId == mine) heard++; }
        // The event is shared by all tests, so the listener has to be taken off in the finally
        // block even if an assertion fails, or it would outlive this test.
        World.StaticsReset += Listener;
        try
        {
            World.ResetStatics();
            Assert.Null(World.CurrentOrNull);
            Assert.Equal(1, heard);
            var w = new World();
            Assert.Same(w, World.Current);
        }
        finally { World.StaticsReset -= Listener; }
    }

    [Fact]
    public void RunAsCurrent_MakesTheWorldCurrentForTheCall_ThenRestoresThePreviousOne_EvenWhenItThrows()
    {
        var outer = new World();
        var inner = new World();
        // A new World makes itself current, so inner is current at this point. Choosing outer
        // makes the world to be restored differ from the one passed through RunAsCurrent, without
        // which a missing restore would go unseen.
        World.SetCurrent(outer);

        Assert.Same(inner, inner.RunAsCurrent(() => World.Current));
        Assert.Same(outer, World.Current);
        Assert.Throws<InvalidOperationException>(() => inner.RunAsCurrent(() => throw new InvalidOperationException()));
        Assert.Same(outer, World.Current);
    }
}
