namespace Qor;

/// <summary>A scene singleton that is found in the scene or, failing that, created on an empty object.</summary>
public abstract class SingletonFree<T> : SingletonMono<T> where T : SingletonFree<T>, new()
{
    /// <summary>The instance; never null.</summary>
    public static T Instance
    {
        get
        {
            if (LiveInstance is { } live) return live;
            var found = SceneObject.FindObjectOfType<T>();
            if (found is not null)
            {
                RegisterInstance(found);
                return found;
            }
            Log.Warning($"[Singleton] Class {typeof(T).Name} not found! Create empty instance");
            var created = new SceneObject(typeof(T).Name).AddComponent<T>();
            // Adding to a live object runs the creation hook, which registers it; this covers an object not yet awake.
            if (LiveInstance is null) RegisterInstance(created);
            return LiveInstance!;
        }
    }

    protected override void OnAwake()
    {
    }
}
