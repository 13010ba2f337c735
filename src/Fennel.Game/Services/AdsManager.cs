namespace Fennel.Game.Services;

/// <summary>The ads facade. (The policy and the network arrive with the services; this keeps the calls in place.)</summary>
public class AdsManager : Component
{
    private static AdsManager? _instance;

    static AdsManager() => GameStatics.Register(() => _instance = null);

    public static AdsManager Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var go = new SceneObject("AdsManager");
                _instance = go.AddComponent<AdsManager>();
            }
            return _instance!;
        }
    }

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this) { SceneObject.DestroyImmediate(SceneObject); return; }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    public void Preload(SceneObject parent) => Transform.SetParent(parent.Transform, true);
    public void ShowBanner() { }
}
