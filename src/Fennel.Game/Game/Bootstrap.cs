namespace Fennel.Game;

/// <summary>Keeps its object alive across scene loads and brings the ads manager up at start, parented to itself.</summary>
public sealed class Bootstrap : Component
{
    public bool preloadAds = true;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (preloadAds) AdsManager.Instance.Preload(SceneObject);
    }
}
