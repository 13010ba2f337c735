namespace Fennel.Engine.Tests.Core;

/// <summary>
/// Records every lifecycle hook as "Label.Hook" in the world's log, so a test can read the exact
/// order in which the engine called them. Behaviour can be injected per hook.
/// </summary>
public class Probe : Component
{
    public Action<Probe>? OnUpdateDo;
    public Action<Probe>? OnLateUpdateDo;
    public Action<Probe>? OnStartDo;
    public Action<Probe>? OnAwakeDo;

    /// <summary>What the log lines start with; the object's name unless a subclass says otherwise.</summary>
    protected virtual string Label => Name;

    private void Record(string hook) => SceneObject.World!.Log.Write(LogLevel.Info, $"{Label}.{hook}");

    protected internal override void Awake() { Record("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() => Record("OnEnable");
    protected internal override void Start() { Record("Start"); OnStartDo?.Invoke(this); }
    protected internal override void FixedUpdate() => Record("FixedUpdate");
    protected internal override void Update() { Record("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() { Record("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected internal override void OnDisable() => Record("OnDisable");
    protected internal override void OnDestroy() => Record("OnDestroy");
}

/// <summary>A second probe type, so one object can carry two distinguishable probes.</summary>
public sealed class SecondProbe : Probe
{
    protected override string Label => Name + "#2";
}

/// <summary>Counts fixed steps and frames without writing to the log.</summary>
public sealed class StepCounter : Component
{
    public int FixedSteps;
    public int Updates;
    public float LastFixedDelta;
    protected internal override void FixedUpdate() { FixedSteps++; LastFixedDelta = Time.DeltaTime; }
    protected internal override void Update() => Updates++;
}

/// <summary>Shared set-up: a fresh world per test and a reader for the probes' log.</summary>
public abstract class WorldTest
{
    protected readonly World World;

    protected WorldTest()
    {
        World.ResetStatics();
        World = new World();
    }

    /// <summary>The recorded hook calls, optionally only those of the given hooks, then clears the log.</summary>
    protected string[] TakeCalls(params string[] onlyHooks)
    {
        var list = new List<string>();
        foreach (var e in World.Log.Entries)
        {
            if (onlyHooks.Length == 0) { list.Add(e.Message); continue; }
            foreach (var h in onlyHooks)
                if (e.Message.EndsWith("." + h, StringComparison.Ordinal)) { list.Add(e.Message); break; }
        }
        World.Log.Clear();
        return list.ToArray();
    }

    /// <summary>Makes a child object under a parent without moving it.</summary>
    protected static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
