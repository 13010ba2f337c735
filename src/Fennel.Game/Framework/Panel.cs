namespace Qor;

/// <summary>Base of every full-screen panel shown through a panel manager.</summary>
public class Panel : Component
{
    /// <summary>Whether the back action may close this panel.</summary>
    public bool physicBackEnable = true;

    /// <summary>This object is an extra copy made by a Duplicate show; hiding it destroys it.</summary>
    public bool duplicated;

    // The motion that ends in Hide, while the panel closes itself; a new showing stops it.
    private Tween? _closing;

    /// <summary>Raised when the panel is hidden; the manager that showed it takes it off its stack.</summary>
    internal event Action<Panel>? Hidden;

    /// <summary>True from the moment the panel starts to close itself until it is shown again; its buttons take no presses meanwhile.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>The first-frame hook; panels override it to set themselves up.</summary>
    protected override void Start()
    {
    }

    /// <summary>Shows the panel. data is for derived panels.</summary>
    public virtual void Show(object? data, bool duplicated)
    {
        this.duplicated = duplicated;
        bool interrupted = IsClosing && SceneObject.ActiveInHierarchy;
        StopClosing();
        SceneObject.SetActive(true);
        if (interrupted) Reopened();
    }

    /// <summary>Hides the panel; a copy is destroyed instead.</summary>
    public virtual void Hide(object? data)
    {
        StopClosing();
        if (duplicated) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
        Hidden?.Invoke(this);
    }

    /// <summary>The back action: hides the panel when <see cref="PhysicBackEnable"/>.</summary>
    public virtual void Back()
    {
        if (PhysicBackEnable) Hide(null);
    }

    /// <summary>Whether the back action may close this panel.</summary>
    public virtual bool PhysicBackEnable => physicBackEnable;

    /// <summary>
    /// The panel has started to leave: from now on its buttons take no presses. closing, when given, is
    /// the motion whose end hides the panel; a new showing stops it.
    /// </summary>
    public void BeginClosing(Tween? closing = null)
    {
        IsClosing = true;
        if (closing != null) _closing = closing;
    }

    /// <summary>Shown again while it was closing itself: the derived panel puts its opening look back.</summary>
    protected virtual void Reopened()
    {
    }

    /// <summary>Every timer and motion of the panel and of the objects under it ends with the showing.</summary>
    protected override void OnDisable()
    {
        StopClosing();
        KillTweens(Transform);
    }

    private static void KillTweens(Transform t)
    {
        Tween.KillAll(t.SceneObject);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) KillTweens(children[i]);
    }

    private void StopClosing()
    {
        IsClosing = false;
        var closing = _closing;
        _closing = null;
        closing?.Kill();
    }
}
