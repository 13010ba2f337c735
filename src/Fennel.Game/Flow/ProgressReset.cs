using Fennel.Game.Levels;
using Fennel.Game.Save;

namespace Fennel.Game.Flow;

/// <summary>Starting over without deleting files: a first-run record, written at once, and the game scene built again from it.</summary>
public static class ProgressReset
{
    public const string DoneMessage = "Progress reset: starting again from level 1";

    public static void Run()
    {
        var data = LocalDataManager.Instance;
        data.userData = new UserData();
        // The first-run values come from the data owner, as on a first start.
        if (DataManager.Instance.IsAlive()) DataManager.Instance!.LoadData();
        data.SaveLocalData();
        Log.Info(DoneMessage);
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm!.RestartGame();
        else World.Current.Scenes.LoadScene(0);
    }
}
