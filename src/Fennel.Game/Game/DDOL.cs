namespace Fennel.Game;

/// <summary>
/// A component on an object named "DDOL" that survives scene loads and forwards the application's
/// pause notifications (and frames) to plain subscribers such as the save-data owner.
/// </summary>
public sealed class DDOL : Component
{
    /// <summary>Called with true when the application is paused, false when it resumes.</summary>
    public static Action<bool>? onApplicationPause;
    /// <summary>Called every frame (nothing in the game subscribes).</summary>
    public static Action? onUpdate;
    public static DDOL? instance;
    public static bool isSetup;

    static DDOL() => GameStatics.Register(() => { onApplicationPause = null; onUpdate = null; instance = null; isSetup = false; });

    public static DDOL Instance
    {
        get
        {
            if (!instance.IsAlive()) { isSetup = false; Setup(); }
            return instance!;
        }
    }

    public static void Setup()
    {
        if (isSetup) return;
        isSetup = true;
        var go = new SceneObject("DDOL");
        instance = go.AddComponent<DDOL>();
        go.AddComponent<SavePoints>();
        SceneObject.DontDestroyOnLoad(go);
    }

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);

    protected override void Update() => onUpdate?.Invoke();
}
