namespace Fennel.Game.Save;

/// <summary>
/// A component on an object named "DDOL" that survives scene loads and forwards the application's
/// pause notifications (and frames) to plain subscribers such as the save-data owner.
/// </summary>
public sealed class DDOL : Component
{
    private static readonly WorldLocal<Action<bool>?> pause = new();
    private static readonly WorldLocal<Action?> update = new();
    private static readonly WorldLocal<DDOL?> current = new();
    private static readonly WorldLocal<bool> setUp = new();

    /// <summary>Called with true when the application is paused, false when it resumes (subscribers of the current world).</summary>
    public static Action<bool>? onApplicationPause { get => pause.Value; set => pause.Value = value; }
    /// <summary>Called every frame (nothing in the game subscribes).</summary>
    public static Action? onUpdate { get => update.Value; set => update.Value = value; }
    public static DDOL? instance { get => current.Value; set => current.Value = value; }
    public static bool isSetup { get => setUp.Value; set => setUp.Value = value; }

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
