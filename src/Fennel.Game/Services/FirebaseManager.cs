namespace Fennel.Game.Services;

/// <summary>The analytics facade. (The sink arrives with the services; this keeps the calls in place.)</summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? Instance;
    static FirebaseManager() => GameStatics.Register(() => Instance = null);

    protected override void Start() { if (!Instance.IsAlive()) Instance = this; }
    public void GetSessionRun(string name) { _ = name; }
    public void GetSessionRunWin(string name) { _ = name; }
    public void GetSessionRunLose(string name) { _ = name; }
    public void GetSessionFight(string name) { _ = name; }
    public void GetSessionFightWin(string name) { _ = name; }
    public void GetSessionFightLose(string name) { _ = name; }
    public void GetAdsRewardAnalytic(string name) { _ = name; }
    public void CustomEvent(string name) { _ = name; }
}
