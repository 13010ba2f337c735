namespace Qor;

/// <summary>A scene singleton instantiated from the template at <see cref="PrefabPath"/>.</summary>
public abstract class SingletonResources<T> : SingletonMono<T> where T : SingletonResources<T>
{
    /// <summary>"Prefabs/{class}/{class}".</summary>
    public static string PrefabPath => string.Format("Prefabs/{0}/{1}", typeof(T).Name, typeof(T).Name);

    /// <summary>The instance, made from the template when none is alive; null (with an error) when the template lacks T.</summary>
    /// <exception cref="InvalidOperationException">No template is registered at <see cref="PrefabPath"/>.</exception>
    public static T? Instance
    {
        get
        {
            if (LiveInstance is { } live) return live;
            string path = PrefabPath;
            var template = Resources.Load<Template>(path)
                ?? throw new InvalidOperationException($"No template to instantiate at '{path}'.");
            var component = SceneObject.Instantiate(template).GetComponent<T>();
            if (component is null)
            {
                Log.Error($"[{typeof(T).Name}] Wrong resources path: {path}!");
                return null;
            }
            // A template whose object starts inactive has not run its creation hook yet.
            if (LiveInstance is null) RegisterInstance(component);
            return LiveInstance;
        }
    }

    protected override void OnAwake()
    {
    }
}
