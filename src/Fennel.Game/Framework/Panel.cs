namespace Qor;

/// <summary>Base of every full-screen panel shown through a panel manager.</summary>
public class Panel : Component
{
    /// <summary>Whether the back action may close this panel.</summary>
    public bool physicBackEnable = true;

    /// <summary>This object is an extra copy made by a Duplicate show; hiding it destroys it.</summary>
    public bool duplicated;

    /// <summary>The first-frame hook; panels override it to set themselves up.</summary>
    protected override void Start()
    {
    }

    /// <summary>Shows the panel. data is for derived panels.</summary>
    public virtual void Show(object? data, bool duplicated)
    {
        this.duplicated = duplicated;
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the panel; a copy is destroyed instead.</summary>
    public virtual void Hide(object? data)
    {
        if (duplicated) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>The back action: hides the panel when <see cref="PhysicBackEnable"/>.</summary>
    public virtual void Back()
    {
        if (PhysicBackEnable) Hide(null);
    }

    /// <summary>Whether the back action may close this panel.</summary>
    public virtual bool PhysicBackEnable => physicBackEnable;
}
