namespace Qor;

/// <summary>
/// Base of scene components that exist once per world. The first one created registers itself; any later
/// one is a duplicate and removes its whole object at once.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    private static readonly WorldLocal<T?> instance = new();

    /// <summary>The registered instance if it is still alive, else null.</summary>
    protected static T? LiveInstance => instance.Value is var value && value.IsAlive() ? value : null;

    /// <summary>Makes value the registered instance.</summary>
    protected static void RegisterInstance(T value) => instance.Value = value;

    /// <summary>Registers this component, or destroys its object when another instance is registered.</summary>
    protected override void Awake()
    {
        var live = LiveInstance;
        if (live is null)
        {
            RegisterInstance((T)this);
        }
        else if (live != this)
        {
            Log.Warning($"[MonoSingleton] Class {typeof(T).FullName} is initialized multiple times");
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        OnAwake();
    }

    /// <summary>The registered instance's own creation step.</summary>
    protected abstract void OnAwake();

    /// <summary>Does nothing; call it on <c>Instance</c> to bring the instance into being early.</summary>
    public virtual void PreLoad()
    {
    }

    /// <summary>Clears the registration when the registered instance goes.</summary>
    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }
}
