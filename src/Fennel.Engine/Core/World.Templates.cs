namespace Fennel.Engine;

// Building trees from templates and recipes; parentless objects stay unborn until the outermost build ends.
public sealed partial class World
{
    // Parentless objects made while a recipe runs; they become roots when the outermost build ends.
    private readonly List<SceneObject> _unbornRoots = new();
    private int _buildDepth;
    // Lists the outermost builds hand their new objects over in; kept, since a level spawn makes thousands.
    private readonly Stack<List<SceneObject>> _madeLists = new();

    /// <summary>
    /// Builds the template's tree, attaches it under parent (or makes it a root), then wakes it:
    /// Awake and OnEnable in hierarchy order. Inside another recipe the tree stays unborn and wakes
    /// with the outer one.
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        try
        {
            SceneObject root = null!;
            var made = RunBuild(() =>
            {
                root = new SceneObject(template.Name) { SourceTemplate = template };
                template.Build(root);
            });
            if (parent != null) root.Transform.SetParent(parent, false);
            if (made != null) BirthRoots(made);
            return root;
        }
        finally { if (prev != null) CurrentWorld.Value = prev; }
    }

    /// <summary>Runs a recipe that creates unborn objects (for example a scene's content), then wakes the new roots in creation order.</summary>
    public void Build(Action recipe)
    {
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        try
        {
            var made = RunBuild(recipe);
            if (made != null) BirthRoots(made);
        }
        finally { if (prev != null) CurrentWorld.Value = prev; }
    }

    /// <summary>
    /// Runs a recipe with objects kept unborn. At the outermost level returns the parentless objects
    /// it made (to be woken by the caller); nested, returns null and the outer build owns them.
    /// A recipe that throws leaves nothing behind: what it made is discarded as destroyed.
    /// </summary>
    private List<SceneObject>? RunBuild(Action recipe)
    {
        _buildDepth++;
        try { recipe(); }
        catch
        {
            if (--_buildDepth == 0) DiscardUnborn();
            throw;
        }
        if (--_buildDepth > 0) return null;
        var made = _madeLists.TryPop(out var spare) ? spare : new List<SceneObject>();
        made.AddRange(_unbornRoots);
        _unbornRoots.Clear();
        return made;
    }

    // Wakes what an outermost build made, then keeps the list for the next build. Waking may run
    // further builds (an Awake that instantiates); each takes a list of its own.
    private void BirthRoots(List<SceneObject> made)
    {
        try
        {
            for (int i = 0; i < made.Count; i++)
            {
                var o = made[i];
                if (o.IsDestroyed || o.Born) continue;
                var parent = o.Transform.Parent;
                if (parent == null) AddRoot(o);
                else if (parent.SceneObject.Born) Birth(o); // hung under a live object by the recipe
            }
        }
        finally
        {
            made.Clear();
            _madeLists.Push(made);
        }
    }

    private void DiscardUnborn()
    {
        var all = new List<SceneObject>();
        foreach (var o in _unbornRoots)
        {
            if (o.Born || o.IsDestroyed) continue;
            // Something hung under a live object must not stay there as a dead child.
            if (o.Transform.Parent is { } p && p.SceneObject.Born) o.Transform.DetachFromParentSilently();
            Collect(o, all);
        }
        _unbornRoots.Clear();
        foreach (var o in all)
        {
            if (o.Born) continue;
            foreach (var c in o.Components) c.IsDestroyed = true;
            o.IsDestroyed = true;
        }
    }
}
