namespace Qor;

/// <summary>A <see cref="SingletonResources{T}"/> whose object survives scene loads.</summary>
public abstract class SingletonResourcesAlive<T> : SingletonResources<T> where T : SingletonResourcesAlive<T>
{
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }
}
