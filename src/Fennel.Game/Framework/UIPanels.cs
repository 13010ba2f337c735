namespace Qor;

/// <summary>
/// A panel manager: creates each panel class once from the template "{PrefabResourcesPath}/{class}",
/// keeps the created panels, and keeps a stack of the panels it has shown (top last).
/// </summary>
public abstract class UIPanels<T> : Component where T : UIPanels<T>, new()
{
    /// <summary>How a newly shown panel treats the panel currently on top.</summary>
    public enum ShowType
    {
        /// <summary>The top panel is hidden and leaves the stack.</summary>
        DissmissCurrent = 0,
        /// <summary>The top panel is hidden and stays in the stack below the new one.</summary>
        PauseCurrent = 1,
        /// <summary>The top panel stays as it is.</summary>
        KeepCurrent = 2,
        /// <summary>The top panel stays; a panel already shown is shown again as an extra copy.</summary>
        Duplicate = 3,
    }

    private static readonly WorldLocal<T?> instance = new();

    /// <summary>Folder of the panel templates.</summary>
    public string PrefabResourcesPath = "UI";

    /// <summary>Every panel created so far (Duplicate copies are not kept here).</summary>
    protected readonly List<Panel> panels = new();

    /// <summary>The panels shown through the manager, the top one last.</summary>
    protected readonly Stack<Panel> activing = new();

    // The panel being hidden because another is shown over it with PauseCurrent.
    private Panel? _pausing;

    /// <summary>The manager: the registered one, else one found in the scene, else a new one on its own overlay canvas.</summary>
    public static T Instance
    {
        get
        {
            if (instance.Value is var live && live.IsAlive()) return live;
            var found = SceneObject.FindObjectOfType<T>();
            if (found is not null)
            {
                SetInstance(found);
                return found;
            }
            var obj = NewOverlayCanvas(typeof(T).Name);
            var created = obj.AddComponent<T>();
            // A derived manager may skip registering itself when created.
            if (!instance.Value.IsAlive()) SetInstance(created);
            return instance.Value!;
        }
    }

    private static void SetInstance(T value) => instance.Value = value;

    /// <summary>A full-screen canvas over the scene that takes touches and scales from the current screen size.</summary>
    private static SceneObject NewOverlayCanvas(string name)
    {
        var obj = UIBuild.Canvas(name, null, CanvasMode.ScreenOverlay);
        obj.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        return obj;
    }

    /// <summary>Registers this manager if none is alive (and keeps it across scene loads); a second one removes its object.</summary>
    protected override void Awake()
    {
        if (!instance.Value.IsAlive()) SetInstance((T)this);
        if (instance.Value != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Shows panel class P (see <see cref="ShowType"/>); returns the panel shown, or null when it cannot be made.</summary>
    public P? Show<P>(object? data, ShowType showType) where P : Panel
    {
        var panel = GetPanel<P>();
        if (panel is null) return null;

        bool copy = false;
        if (Activing(panel))
        {
            if (showType != ShowType.Duplicate)
            {
                panel.Show(data, false);
                return panel;
            }
            panel = SceneObject.Instantiate(panel, Transform);
            panel.Hidden += OnPanelHidden;
            copy = true;
        }

        if (activing.Count > 0)
        {
            if (showType == ShowType.PauseCurrent)
            {
                // Paused, not closed: it stays on the stack under the new panel.
                _pausing = activing.Peek();
                try { _pausing.Hide(null); }
                finally { _pausing = null; }
            }
            else if (showType == ShowType.DissmissCurrent)
            {
                activing.Pop().Hide(null);
            }
        }

        panel.Show(data, copy);
        activing.Push(panel);
        return panel;
    }

    /// <summary>Hides the top panel if it is of class P, then shows the one below it again.</summary>
    public void Hide<P>(object? data) where P : Panel
    {
        if (activing.Count == 0) return;
        string name = typeof(P).Name;
        if (activing.Peek().GetType().Name != name)
        {
            Log.Error($"[Menu] {name} is not in current activing!");
            return;
        }
        activing.Pop().Hide(data);
        if (activing.Count > 0) activing.Peek().Show(null, false);
    }

    /// <summary>Hides every panel of the stack from the top down and empties it.</summary>
    public void HideAll()
    {
        var shown = activing.ToArray();
        activing.Clear();
        foreach (var panel in shown) panel.Hide(null);
    }

    /// <summary>
    /// The back action: closes the top panel if it allows it, then shows the one below it again. A
    /// panel that is already closing itself is left to finish.
    /// </summary>
    public void Back()
    {
        DropDead();
        if (activing.Count == 0) return;
        var top = activing.Peek();
        if (!top.PhysicBackEnable || top.IsClosing) return;
        activing.Pop();
        top.Back();
        if (activing.Count > 0) activing.Peek().Show(null, false);
    }

    /// <summary>The panel on top of the stack, or null.</summary>
    public Panel? Top
    {
        get
        {
            DropDead();
            return activing.Count > 0 ? activing.Peek() : null;
        }
    }

    // A panel that hides itself (its own close button, the end of its closing motion) leaves the
    // stack, so the back action can never bring a closed panel back; one the manager paused stays.
    private void OnPanelHidden(Panel panel)
    {
        if (panel == _pausing || !activing.Contains(panel)) return;
        bool wasTop = activing.Peek() == panel;
        var rest = activing.Where(p => p != panel).Reverse().ToArray();
        activing.Clear();
        foreach (var p in rest) activing.Push(p);
        // A panel paused under it comes back, as it does when the manager hides the top one.
        if (wasTop && activing.Count > 0 && !activing.Peek().SceneObject.ActiveSelf) activing.Peek().Show(null, false);
    }

    private void DropDead()
    {
        // Asked every frame (the pause button looks at the top card): walked without LINQ, which allocates.
        bool anyDead = false;
        foreach (var p in activing)
            if (!p.IsAlive()) { anyDead = true; break; }
        if (!anyDead) return;
        var rest = activing.Where(p => p.IsAlive()).Reverse().ToArray();
        activing.Clear();
        foreach (var p in rest) activing.Push(p);
    }

    /// <summary>True when panel is set and in the stack.</summary>
    public bool Activing(Panel? panel) => panel is not null && activing.Contains(panel);

    private P? GetPanel<P>() where P : Panel
    {
        string name = typeof(P).Name;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            // A panel destroyed with its object is gone; the next show makes a new one.
            if (!panels[i].IsAlive()) panels.RemoveAt(i);
        }
        // Matched by class name, the name its template is filed under.
        foreach (var existing in panels)
        {
            if (existing.GetType().Name == name && existing is P match) return match;
        }

        var template = Resources.Load<Template>($"{PrefabResourcesPath}/{name}");
        if (template is null)
        {
            Log.Error($"[Menu] Can't find prefab at path Resources/{PrefabResourcesPath}/{name}");
            return null;
        }
        var panel = SceneObject.Instantiate(template, Transform).GetComponent<P>();
        if (panel is null)
        {
            Log.Error($"[Menu] {name} is not assign");
            return null;
        }
        panel.Hidden += OnPanelHidden;
        panels.Add(panel);
        return panel;
    }
}
