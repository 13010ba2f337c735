/*
 * Checks the order in which components get their hooks as objects are created, switched, moved and
 * destroyed. Probe components write entries such as "A.Awake" to a shared call list, a second
 * probe on the same object writes "A#2", and TakeCalls returns the list and empties it. A typical
 * test builds objects, ticks the world and compares the calls taken since the last look. Within a
 * tick the order is Start, FixedUpdate, Update, LateUpdate, then the delayed destruction. Several
 * tests therefore tick once and throw the calls away, to get the start-up hooks out of the way.
 */
namespace Fennel.Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    // Root(Probe) -> A(Probe, SecondProbe) -> A1(Probe); Root -> B(Probe)
    private static readonly Template Tree = new("Root", root =>
    {
        root.AddComponent<Probe>();
        var a = Child(root, "A");
        a.AddComponent<Probe>();
        a.AddComponent<SecondProbe>();
        Child(a, "A1").AddComponent<Probe>();
        Child(root, "B").AddComponent<Probe>();
    });

    [Fact]
    public void Instantiate_WakesEveryComponentInHierarchyOrder_AndStartsOnlyOnTheNextFrame()
    {
        SceneObject.Instantiate(Tree);

        // Parents come before children, and components follow the order they were added in. Each
        // gets Awake and OnEnable together before the next one wakes.
        Assert.Equal(new[]
        {
            "Root.Awake", "Root.OnEnable", "A.Awake", "A.OnEnable", "A#2.Awake", "A#2.OnEnable",
            "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable",
        }, TakeCalls());

        World.Tick(1 / 60f);
        // The names passed to TakeCalls filter what is returned, but the whole list is emptied, so
        // the other hooks of this tick do not turn up later.
        Assert.Equal(new[] { "Root.Start", "A.Start", "A#2.Start", "A1.Start", "B.Start" }, TakeCalls("Start"));
    }

    [Fact]
    public void ObjectsCreatedTogether_AllAwakeBeforeAnyStart_EvenWhenAStartInstantiatesMore()
    {
        var spawner = new Template("Spawner", root =>
        {
            root.AddComponent<Probe>().OnStartDo = _ => SceneObject.Instantiate(Tree);
        });
        SceneObject.Instantiate(spawner);
        World.Tick(1 / 60f);

        var calls = TakeCalls("Awake", "Start");
        int lastAwake = Array.LastIndexOf(calls, "B.Awake");
        int firstTreeStart = Array.IndexOf(calls, "Root.Start");
        // IndexOf gives -1 for a missing call, so the two conditions together also fail if the
        // tree never woke or never started.
        Assert.True(lastAwake >= 0 && firstTreeStart > lastAwake, string.Join(", ", calls));
        // The spawned tree starts in the same frame, before the first Update of anyone.
        Assert.Contains("B.Start", calls);
    }

    [Fact]
    public void ABuildRunFromAnAwake_WakesItsObjects_AndTheOuterBuildStillWakesTheRest()
    {
        // Twice: the second pair of builds runs on what the first left behind.
        for (int round = 0; round < 2; round++)
        {
            World.Build(() =>
            {
                // Inside Build waking waits until the action is done. Outside it AddComponent
                // would run Awake at once, before OnAwakeDo could be assigned.
                new SceneObject("First").AddComponent<Probe>().OnAwakeDo = p =>
                    World.Build(() => Child(p.SceneObject, "Part").AddComponent<Probe>());
                new SceneObject("Second").AddComponent<Probe>();
            });
            // The inner build finishes while First is still in its Awake, so Part is awake and
            // enabled before First gets its OnEnable. Second belongs to the outer build and still
            // waits for its turn.
            Assert.Equal(new[] { "First.Awake", "Part.Awake", "Part.OnEnable", "First.OnEnable", "Second.Awake", "Second.OnEnable" }, TakeCalls());
        }
        Assert.Equal(2, World.Roots.Count(r => r.Name == "Second" && r.ActiveInHierarchy));
    }

    [Fact]
    public void InactiveTemplate_AwakesOnlyAtFirstActivation_DisabledComponentAwakesWithoutOnEnable()
    {
        Probe? off = null;
        var t = new Template("Sleeper", root =>
        {
            root.AddComponent<Probe>();
            off = root.AddComponent<SecondProbe>();
            // Both switches are set while the template is being built, before anything wakes: the
            // component is off on its own, and the whole object is off as well.
            off.Enabled = false;
            root.SetActive(false);
        });
        var obj = SceneObject.Instantiate(t);
        World.Tick(1 / 60f);
        Assert.Empty(TakeCalls());
        Assert.False(obj.ActiveInHierarchy);

        obj.SetActive(true);
        // Awake depends on the object being active, not on the component being enabled. The
        // disabled second probe therefore wakes here but gets no OnEnable, and no Start in the
        // next tick.
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable", "Sleeper#2.Awake" }, TakeCalls());

        World.Tick(1 / 60f);
        Assert.Equal(new[] { "Sleeper.Start" }, TakeCalls("Start"));

        // Awake never runs twice, however often the object is switched.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "Sleeper.OnDisable", "Sleeper.OnEnable" }, TakeCalls());

        // A component enabled later gets OnEnable at once and starts on the next frame.
        off!.Enabled = true;
        Assert.Equal(new[] { "Sleeper#2.OnEnable" }, TakeCalls());
        World.Tick(1 / 60f);
        // Pending starts run before any Update of the frame, so the late component's Start comes
        // ahead of the first probe's Update.
        Assert.Equal(new[] { "Sleeper#2.Start", "Sleeper.Update", "Sleeper#2.Update" }, TakeCalls("Start", "Update"));
    }

    [Fact]
    public void InactiveChildInsideATemplate_StaysAsleepWhileItsParentWakes()
    {
        var t = new Template("P", root =>
        {
            root.AddComponent<Probe>();
            var c = Child(root, "C");
            c.AddComponent<Probe>();
            c.SetActive(false);
        });
        var p = SceneObject.Instantiate(t);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, TakeCalls());

        // Switching on the child wakes only the child; its parent is already awake and hears
        // nothing.
        p.Transform.Find("C")!.SceneObject.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, TakeCalls());
    }

    [Fact]
    public void DeactivatingAParent_DisablesEverythingBelow_ChildrenKeepTheirOwnFlag()
    {
        var p = new SceneObject("P");
        p.AddComponent<Probe>();
        var c = Child(p, "C");
        c.AddComponent<Probe>();
        var off = Child(p, "Off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        var g = Child(c, "G");
        g.AddComponent<Probe>().Enabled = false;
        World.Tick(1 / 60f);
        TakeCalls();

        p.SetActive(false);
        // Only components that were active until now get OnDisable. The one on "Off" is under an
        // inactive object and the one on G is disabled itself, so neither changes state.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, TakeCalls());
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        Assert.False(g.ActiveInHierarchy);
        Assert.False(c.GetComponent<Probe>()!.IsActiveAndEnabled);

        World.Tick(1 / 60f);
        Assert.Empty(TakeCalls());

        p.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, TakeCalls());
        // G is active again because its object was never switched off, only its component. "Off"
        // keeps its own flag and stays inactive under an active parent.
        Assert.True(g.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void EnabledToggles_SendOneHookPerChange_AndStopUpdates()
    {
        var o = new SceneObject("O");
        var p = o.AddComponent<Probe>();
        World.Tick(1 / 60f);
        TakeCalls();

        // Setting the same value twice must send no second hook. The tick while disabled adds no
        // Update, so the single Update and LateUpdate in the result come from the last tick.
        p.Enabled = false;
        p.Enabled = false;
        World.Tick(1 / 60f);
        p.Enabled = true;
        p.Enabled = true;
        World.Tick(1 / 60f);

        Assert.Equal(new[] { "O.OnDisable", "O.OnEnable", "O.Update", "O.LateUpdate" }, TakeCalls("OnDisable", "OnEnable", "Update", "LateUpdate"));
    }

    [Fact]
    public void StartRunsOnce_BeforeTheFirstFixedUpdateAndUpdate()
    {
        var o = new SceneObject("O");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "O.Awake", "O.OnEnable" }, TakeCalls());

        // 0.02 s is exactly one fixed step, so each tick shows one FixedUpdate.
        World.Tick(0.02f);
        World.Tick(0.02f);
        Assert.Equal(new[]
        {
            "O.Start", "O.FixedUpdate", "O.Update", "O.LateUpdate",
            "O.FixedUpdate", "O.Update", "O.LateUpdate",
        }, TakeCalls());
    }

    [Fact]
    public void DisabledComponent_NeverStartsUntilEnabled()
    {
        var o = new SceneObject("O");
        var p = o.AddComponent<Probe>();
        p.Enabled = false; // before the first frame: it was queued to start, but must wait
        for (int i = 0; i < 3; i++) World.Tick(1 / 60f);
        Assert.Empty(TakeCalls("Start", "Update"));

        p.Enabled = true;
        World.Tick(1 / 60f);
        Assert.Equal(new[] { "O.Start", "O.Update" }, TakeCalls("Start", "Update"));
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_DisablingThenDestroyingEverythingBelow()
    {
        var root = SceneObject.Instantiate(Tree);
        World.Tick(1 / 60f);
        TakeCalls();

        // B updates last in the tree, and the destruction it asks for covers its own object too.
        // LateUpdate still runs for the whole tree because the request is only carried out when
        // the frame ends.
        root.Transform.Find("B")!.SceneObject.GetComponent<Probe>()!.OnUpdateDo = _ => SceneObject.Destroy(root);
        World.Tick(1 / 60f);

        var calls = TakeCalls("LateUpdate", "OnDisable", "OnDestroy");
        // Destruction makes two passes over the subtree: first OnDisable for each component, then
        // OnDestroy for each. No component is destroyed while another below the same root is still
        // enabled.
        Assert.Equal(new[]
        {
            "Root.LateUpdate", "A.LateUpdate", "A#2.LateUpdate", "A1.LateUpdate", "B.LateUpdate",
            "Root.OnDisable", "A.OnDisable", "A#2.OnDisable", "A1.OnDisable", "B.OnDisable",
            "Root.OnDestroy", "A.OnDestroy", "A#2.OnDestroy", "A1.OnDestroy", "B.OnDestroy",
        }, calls);

        // The path lookup still works on the destroyed root, so the test can reach A1 and see that
        // it is dead, although the world's own searches no longer find it.
        var a1 = root.Transform.Find("A/A1")!.SceneObject;
        Assert.False(root.IsAlive());
        Assert.False(a1.IsAlive());
        // Passes both when the component is gone from its object and when it is still returned but
        // no longer alive.
        Assert.False(a1.GetComponent<Probe>() is { } p && p.IsAlive());
        Assert.Null(SceneObject.Find("Root"));
        Assert.Null(SceneObject.Find("A1"));
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
        Assert.DoesNotContain(root, World.Roots);

        World.Tick(1 / 60f);
        Assert.Empty(TakeCalls());
    }

    [Theory]
    [InlineData(true)]  // the victim updates before the killer
    [InlineData(false)] // the victim updates after the killer
    public void ObjectDestroyedByAnotherUpdate_StillUpdatesAndLateUpdatesThatFrame(bool victimFirst)
    {
        SceneObject victim, killer;
        if (victimFirst) { victim = new SceneObject("Victim"); killer = new SceneObject("Killer"); }
        else { killer = new SceneObject("Killer"); victim = new SceneObject("Victim"); }
        victim.AddComponent<Probe>();
        var k = killer.AddComponent<Probe>();
        World.Tick(1 / 60f);
        TakeCalls();

        k.OnUpdateDo = _ => SceneObject.Destroy(victim);
        World.Tick(1 / 60f);
        // The killer logs its own hooks into the same list, so the result is narrowed to the
        // victim's calls before comparing.
        var calls = TakeCalls("Update", "LateUpdate", "OnDisable", "OnDestroy")
            .Where(c => c.StartsWith("Victim.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Victim.Update", "Victim.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy" }, calls);
        Assert.False(victim.IsAlive());
    }

    [Fact]
    public void DestroyImmediate_DestroysAtOnce_WithChildren()
    {
        var p = new SceneObject("P");
        p.AddComponent<Probe>();
        var c = Child(p, "C");
        c.AddComponent<Probe>();
        TakeCalls();

        SceneObject.DestroyImmediate(p);
        // The same two passes as for a delayed destruction, but finished by the time the call
        // returns and with no tick in between.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy" }, TakeCalls());
        Assert.False(p.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(c.GetComponents<Probe>().Count > 0);
        Assert.Null(SceneObject.Find("C"));
    }

    [Fact]
    public void DestroyingAChild_DetachesItFromALiveParent()
    {
        var p = new SceneObject("P");
        var c = Child(p, "C");
        // Only the child is destroyed, and the parent's list of children must shrink with it when
        // the frame ends.
        SceneObject.Destroy(c);
        Assert.Equal(1, p.Transform.ChildCount); // still there until the frame ends
        World.Tick(1 / 60f);
        Assert.Equal(0, p.Transform.ChildCount);
        Assert.True(p.IsAlive());
    }

    [Fact]
    public void OnDestroy_RunsOnlyForComponentsThatWereOnceActive()
    {
        // This object is switched off while being built, so its probe never wakes and has nothing
        // to undo when destroyed.
        var never = SceneObject.Instantiate(new Template("Never", r => { r.AddComponent<Probe>(); r.SetActive(false); }));
        var once = new SceneObject("Once");
        once.AddComponent<Probe>();
        once.SetActive(false);
        TakeCalls();

        SceneObject.DestroyImmediate(never);
        SceneObject.DestroyImmediate(once);
        // "Once" had its OnDisable when it was switched off, and those calls were thrown away.
        // Destroying it therefore adds OnDestroy alone.
        Assert.Equal(new[] { "Once.OnDestroy" }, TakeCalls());
        Assert.False(never.IsAlive());
    }

    [Fact]
    public void DestroyComponent_IsDeferred_AndRemovesItFromItsObject()
    {
        var o = new SceneObject("O");
        var p = o.AddComponent<Probe>();
        World.Tick(1 / 60f);
        TakeCalls();

        SceneObject.Destroy(p);
        // Until the frame ends the component is still attached and works as usual, which is why
        // the next tick shows Update and LateUpdate before the two closing hooks.
        Assert.Same(p, o.GetComponent<Probe>());
        World.Tick(1 / 60f);

        Assert.Equal(new[] { "O.Update", "O.LateUpdate", "O.OnDisable", "O.OnDestroy" }, TakeCalls("Update", "LateUpdate", "OnDisable", "OnDestroy"));
        Assert.False(p.IsAlive());
        Assert.Null(o.GetComponent<Probe>());
        Assert.Empty(o.Components);
        Assert.True(o.IsAlive());
    }

    [Fact]
    public void AddingAndDestroyingComponentsDuringUpdate_IsSafe()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        var d = new SceneObject("D");
        var cp = c.AddComponent<Probe>();
        var dp = d.AddComponent<Probe>();
        Probe? added = null;
        a.AddComponent<Probe>().OnUpdateDo = _ =>
        {
            // The hook runs again in the second tick; without this guard it would add and destroy
            // everything twice.
            if (added != null) return;
            added = b.AddComponent<SecondProbe>();
            SceneObject.DestroyImmediate(cp);
            SceneObject.Destroy(dp);
            for (int i = 0; i < 50; i++) new SceneObject("Extra" + i).AddComponent<StepCounter>();
        };
        World.Tick(1 / 60f);
        World.Tick(1 / 60f);

        // The list covers both ticks, since nothing has been taken before. IndexOf finds the first
        // A.LateUpdate, the one of the first frame, so the comparison below places B#2.Start in
        // the second.
        var calls = TakeCalls();
        // The component added mid-Update wakes at once and starts on the next frame, not in this one.
        int added1 = Array.IndexOf(calls, "B#2.Awake");
        Assert.True(added1 > 0);
        Assert.Equal(new[] { "B#2.Start", "B#2.Update" }, calls.Where(x => x is "B#2.Start" or "B#2.Update").ToArray());
        Assert.True(Array.IndexOf(calls, "B#2.Start") > Array.IndexOf(calls, "A.LateUpdate"));
        // C was destroyed at once: no Update or LateUpdate after that.
        Assert.DoesNotContain("C.LateUpdate", calls);
        // D was destroyed at the end of the frame: it still late-updates once.
        Assert.Equal(1, calls.Count(x => x == "D.LateUpdate"));
        Assert.Equal(50, World.FindObjectsOfType<StepCounter>().Count);
        // The counters were created during the first frame's Update and joined in the second frame
        // only, hence one update each.
        Assert.All(World.FindObjectsOfType<StepCounter>(), s => Assert.Equal(1, s.Updates));
    }

    [Fact]
    public void AddComponentOnALiveObject_WakesAtOnce_OnAnInactiveObjectWaits()
    {
        var live = new SceneObject("Live");
        live.AddComponent<Probe>();
        Assert.Equal(new[] { "Live.Awake", "Live.OnEnable" }, TakeCalls());

        var off = new SceneObject("Off");
        off.SetActive(false);
        off.AddComponent<Probe>();
        Assert.Empty(TakeCalls());
        off.SetActive(true);
        Assert.Equal(new[] { "Off.Awake", "Off.OnEnable" }, TakeCalls());
    }

    [Fact]
    public void ReparentingUnderAnInactiveParent_DisablesTheObject()
    {
        var off = new SceneObject("Off");
        off.SetActive(false);
        var o = new SceneObject("O");
        o.AddComponent<Probe>();
        TakeCalls();

        o.Transform.SetParent(off.Transform);
        // Moving under an inactive parent has the same effect as being switched off, though the
        // object's own flag stays set. That is why moving it back to the top level enables it
        // again.
        Assert.Equal(new[] { "O.OnDisable" }, TakeCalls());
        o.Transform.SetParent(null);
        Assert.Equal(new[] { "O.OnEnable" }, TakeCalls());
        Assert.Contains(o, World.Roots);
    }

    private sealed class PauseProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void ApplicationPause_ReachesEveryListener_ButNotDestroyedOnes()
    {
        var a = new SceneObject("A").AddComponent<PauseProbe>();
        var b = new SceneObject("B").AddComponent<PauseProbe>();
        SceneObject.DestroyImmediate(b.SceneObject);

        // B is destroyed before the first message, so its list stays empty, while A receives both
        // calls in the order they were sent.
        World.SendApplicationPause(true);
        World.SendApplicationPause(false);
        Assert.Equal(new[] { true, false }, a.Seen);
        Assert.Empty(b.Seen);
        Assert.False(World.Application.IsPaused);
    }

    /// <summary>
    /// Looking up "Update" by name alone would find two methods here, and Type.GetMethod throws on
    /// such an ambiguous match.
    /// </summary>
    private sealed class OverloadedHooks : Component
    {
        public int Calls;
        protected internal override void Update() => Calls++;
        // An unrelated method that shares a hook's name must not confuse hook discovery.
        public void Update(int times) => Calls += times;
    }

    [Fact]
    public void ComponentWithAnOverloadSharingAHookName_StillWorks()
    {
        var c = new SceneObject("O").AddComponent<OverloadedHooks>();
        World.Tick(1 / 60f);
        World.Tick(1 / 60f);
        // One call per tick gives 2, so the hook without parameters is the one that runs.
        Assert.Equal(2, c.Calls);
    }
}
