using Fennel.Game.Levels;
using Fennel.Game.Save;

namespace Fennel.Game.Flow;

/// <summary>Starting over without deleting files: a first-run record, written at once, and the game scene built again from it.</summary>
public static class ProgressReset
{
    public const string DoneMessage = "Progress reset: starting again from level 1";
    /// <summary>Logged when the first-run record could not be written: the game starts over, the file may not.</summary>
    public const string NotWrittenMessage = "Progress reset in this game, but the new start could not be written: the old progress may come back at the next start";
    /// <summary>Logged when saving is off for the run: nothing on disk changes.</summary>
    public const string SavingOffMessage = "Progress reset for this run only: saving is off, so nothing on disk changed";

    /// <summary>Starts over; true when the first-run record is on disk.</summary>
    public static bool Run()
    {
        var data = LocalDataManager.Instance;
        // A win waiting for its card, and a board copy asked for this frame, belong to the progress
        // being given up: no save may claim the one or copy the other into the new start.
        WinClaim.Clear();
        LocalDataManager.ForgetPendingSave();
        data.userData = new UserData();
        // The first-run values come from the data owner, as on a first start.
        if (DataManager.Instance.IsAlive()) DataManager.Instance!.LoadData();
        bool written = data.SaveLocalData();
        if (written) Log.Info(DoneMessage);
        else if (LocalDataManager.SavingOffReason != null) Log.Warning(SavingOffMessage);
        else Log.Error(NotWrittenMessage);
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm!.RestartGame();
        else World.Current.Scenes.LoadScene(0);
        return written;
    }
}
