namespace Fennel.Game.Services;

/// <summary>The analytics facade. (The sink arrives with the services; this keeps the calls in place.)</summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? Instance;
    static FirebaseManager() => GameStatics.Register(() => Instance = null);

    protected override void Start() { if (!Instance.IsAlive()) Instance = this; }
    public void GetSessionRunWin(string name) { _ = name; }
}
