namespace Qor;

/// <summary>A scene singleton that must be placed in the scene; it is found, never created.</summary>
public abstract class SingletonBind<T> : SingletonMono<T> where T : SingletonBind<T>
{
    /// <summary>The instance found in the scene, or null (with an error) when the scene has none.</summary>
    public static T? Instance
    {
        get
        {
            if (LiveInstance is { } live) return live;
            var found = SceneObject.FindObjectOfType<T>();
            if (found is null)
            {
                Log.Error($"[Singleton] Class {typeof(T).Name} must be added to scene before run!");
                return null;
            }
            RegisterInstance(found);
            return found;
        }
    }

    protected override void OnAwake()
    {
    }
}
