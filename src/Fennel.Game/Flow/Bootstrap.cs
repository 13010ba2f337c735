using Fennel.Game.Services;

namespace Fennel.Game.Flow;

/// <summary>
/// Keeps its object alive across scene loads and brings the ads manager up at start, parented to itself.
/// The scene holds one, so every reload makes another: the one that survived stays and the new one
/// removes its own object at once.
/// </summary>
public sealed class Bootstrap : Component
{
    public bool preloadAds = true;

    protected override void Awake()
    {
        foreach (var other in SceneObject.World!.FindObjectsOfType<Bootstrap>(includeInactive: true))
        {
            if (other == this || !other.IsAlive()) continue;
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (preloadAds) AdsManager.Instance.Preload(SceneObject);
    }
}
