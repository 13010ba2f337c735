using Fennel.Game.Combat;
using Fennel.Game.Fighters;
using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.Run;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.UI;


namespace Fennel.Tools.Bots;

// The board phase: what the bot buys, which fighters it merges and how it drags them there.
public sealed partial class AutoplayBot
{
    private void PlayBoard(LevelManager level, SpawnCharacterPanel panel)
    {
        var board = level.FinishBoxing?.mergeBoard ?? throw new InvalidOperationException("The arena has no player board.");
        // The allies jump onto the board while the camera swings round to it.
        Wait(LevelManager.JumpTime + PlayerManager.CameraMoveTime + 0.25f);
        var failed = new HashSet<(int, int)>();
        bool rush = _choices.NextDouble() < _settings.Rush;
        int bought = 0;
        for (int move = 0; move < 200 && !rush; move++)
        {
            CloseUnlockCard();
            if (TryBuy(panel, board, bought))
            {
                bought++;
                continue;
            }
            if (TryMerge(board, failed)) continue;
            break;
        }
        CloseUnlockCard();
        var fight = panel.fightButton ?? throw new InvalidOperationException("No fight button.");
        Tap(fight.SceneObject);
        if (panel.SceneObject.ActiveSelf) throw new InvalidOperationException("The fight button did not start the fight.");
    }

    private bool TryBuy(SpawnCharacterPanel panel, MergeBoard board, int boughtThisLevel)
    {
        // A player buys a few fighters a level; buying all the coins allow fills the board with
        // fighters at the highest level within a few dozen levels, and those never leave it.
        if (boughtThisLevel >= _settings.PurchasesPerLevel) return false;
        bool rangeFirst = _choices.Next(2) == 0;
        var first = rangeFirst ? panel.buyAlly1 : panel.buyAlly;
        var second = rangeFirst ? panel.buyAlly : panel.buyAlly1;
        // A full board of fighters that all differ takes no purchase and allows no merge, for good.
        // The last two free cells go only to a fighter that has an equal to merge with at once: the
        // next run's allies may land on one of them, and one ally alone has no equal to merge with.
        int free = board.FreeCellCount();
        bool Keeps(ButtonBuyAlly? b) => b != null && (free > KeptFree || HasNewcomerEqual(board, b.characterType));
        if (Keeps(second) && !Keeps(first)) (first, second) = (second, first);
        return (Keeps(first) && TryBuy(first)) || (Keeps(second) && TryBuy(second));
    }

    private static bool HasNewcomerEqual(MergeBoard board, CharacterType type)
    {
        foreach (var cell in board.cells)
        {
            var f = cell.character;
            if (f.SceneObject.ActiveSelf && f.currentSkinIndex == 0 && f.characterType == type && !f.IsMaxLevel) return true;
        }
        return false;
    }

    private bool TryBuy(ButtonBuyAlly? buyer)
    {
        if (buyer == null || buyer.button == null || !buyer.SceneObject.ActiveInHierarchy) return false;
        // The price face also shows when the player cannot pay and no video is ready (a tap then says so).
        bool coins = (buyer.groupCost?.ActiveSelf ?? false) && LocalDataManager.Instance.userData.coin >= buyer.cost;
        bool video = !coins && (buyer.groupAds?.ActiveSelf ?? false) && AdsManager.Instance.HasRewardVideo
            && _choices.NextDouble() < _settings.VideoPurchase;
        if (!coins && !video) return false;
        int free = GameManager.Instance?.LevelManager?.FreeCell() ?? 0;
        if (free == 0) return false;
        Tap(buyer.button.SceneObject);
        if (video) WatchVideo();
        // A tenth of a second for the fighter to show, as a player's eye would take.
        Wait(0.1f + 2 * Frame);
        int after = GameManager.Instance?.LevelManager?.FreeCell() ?? 0;
        if (after >= free) throw new InvalidOperationException($"Pressing the {buyer.characterType} buy button put no fighter on the board.");
        if (video) BoughtByVideo++;
        else Bought++;
        return true;
    }

    private bool TryMerge(MergeBoard board, HashSet<(int, int)> failed)
    {
        var cells = board.cells;
        for (int a = 0; a < cells.Length; a++)
        {
            var fa = cells[a].character;
            if (!fa.SceneObject.ActiveSelf || fa.IsMaxLevel) continue;
            for (int b = a + 1; b < cells.Length; b++)
            {
                var fb = cells[b].character;
                if (!fb.SceneObject.ActiveSelf || !fb.CanMerge(fa.currentSkinIndex, fa.characterType)) continue;
                if (failed.Contains((a, b))) continue;
                int before = board.FreeCellCount();
                DragFighter(board, a, b);
                if (board.FreeCellCount() == before + 1)
                {
                    Merges++;
                }
                else
                {
                    MissedDrags++;
                    // Something stood in the way of the press; another pair may still work.
                    failed.Add((a, b));
                    World.Log.Write(LogLevel.Warning, $"[Autoplay] dragging cell {a} onto cell {b} merged nothing");
                }
                return true;
            }
        }
        return false;
    }

    private void DragFighter(MergeBoard board, int from, int to)
    {
        var start = Finger.ScreenOf(board.cells[from].character.Transform.Position + new Vector3(0f, 1f, 0f));
        // The fighter keeps its place under the finger: aim the pressed point at the same point of the target cell.
        var end = Finger.ScreenOf(board.cells[to].Transform.Position + new Vector3(0f, 1f, 0f));
        _finger.Drag(start, end, DragSteps, holdFrames: 4);
        Step();
    }


    private void CloseUnlockCard()
    {
        if (!_unlock.IsAlive()) _unlock = World.FindObjectOfType<UnlockPanel>(includeInactive: true);
        var card = _unlock;
        if (card == null || !card.SceneObject.ActiveInHierarchy) return;
        // The card grows in before its buttons are where they belong.
        Wait(0.6f);
        var button = card.niceButton ?? card.closeButton ?? throw new InvalidOperationException("The unlock card has no button.");
        Tap(button.SceneObject);
        Until(() => !card.SceneObject.ActiveInHierarchy, 3f, "the unlock card to close");
        UnlockCards++;
    }
}
