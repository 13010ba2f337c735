using Qor;

namespace Fennel.Game.Save;

/// <summary>
/// The one place saves are asked for: at every moment the player would hate to lose: a purchase (the
/// fighter and the coins together), a merge, a drop, the crowd reaching the board, a runner landing, a multiplied reward earned, a reward paid, a fight started, won
/// or lost, a lost run, and every
/// level spawned (the next level after a claimed reward, a skip, a replay). Lives on the object that
/// survives scene loads, and once a frame, after every other update, lets the owner encode what was
/// asked for and hand it to the background writer.
/// </summary>
public sealed class SavePoints : Component
{
    protected override void Awake()
    {
        this.Listen<EventKey.OnSpawnCharacter>(SaveBoard);
        this.Listen<EventKey.MergeCharacter>(SaveBoard);
        this.Listen<EventKey.OnDropCharacter>(SaveBoard);
        this.Listen<EventKey.OnStartFight>(OnStartFight);
        this.Listen<EventKey.CompleteLevel>(OnCompleteLevel);
        this.Listen<EventKey.OnLose>(SaveRecord);
        // The crowd at the board: the run's coins are kept even when no ally lands (a full board).
        this.Listen<EventKey.JumpToBoard>(SaveRecord);
        this.Listen<EventKey.StartNewLevel>(OnStartNewLevel);
        // A landing is a save point, with or without a cell (several in a frame make one write).
        this.Listen<EventKey.RunnerLanded>(e => LocalDataManager.SaveSoon(board: e.onCell));
        this.Listen<EventKey.RewardPaid>(OnRewardPaid);
        // Kept from the video's close, not from the coins' arrival a second later.
        this.Listen<EventKey.MultiplierEarned>(OnMultiplierEarned);
    }

    private void SaveBoard() => LocalDataManager.SaveSoon(board: true);

    private void SaveRecord() => LocalDataManager.SaveSoon();

    private void OnCompleteLevel(EventKey.CompleteLevel e)
    {
        if (e.isWin) WinClaim.MarkLevelWon();
        LocalDataManager.SaveSoon();
    }

    private void OnRewardPaid()
    {
        WinClaim.MarkRewardPaid();
        LocalDataManager.SaveSoon();
    }

    private void OnMultiplierEarned(EventKey.MultiplierEarned e)
    {
        WinClaim.MarkMultiplierEarned(e.multiplier);
        LocalDataManager.SaveSoon();
    }

    private void OnStartFight()
    {
        LocalDataManager.BoardInFight = true;
        LocalDataManager.SaveSoon();
    }

    private void OnStartNewLevel()
    {
        LocalDataManager.BoardInFight = false;
        LocalDataManager.SaveSoon();
    }

    protected override void LateUpdate() => LocalDataManager.Pump();
}
