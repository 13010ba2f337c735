namespace Fennel.Game.Save;

/// <summary>
/// Brings a player record read from a file into a shape play can rely on: tables fitted to the board,
/// levels and types into range, numbers finite. Every change is reported through the warning it is given.
/// </summary>
internal static class RecordRepair
{
    private const int BoardCells = LocalDataManager.BoardCells;
    private const int FighterLevels = LocalDataManager.FighterLevels;

    /// <summary>
    /// Tables that do not fit the board are padded with empty cells or cut, levels outside 0 … 9 are
    /// clamped (below −1: empty) and types outside 0 … 1 read as range, each with a warning, so no bad
    /// entry can reach a fighter later in play. Numbers are brought into range: not finite, negative
    /// coins or rewards, prices at or below 0 or beyond the bound, levels outside 1 … the bound.
    /// </summary>
    internal static void Sanitize(UserData d, Action<string> warn)
    {
        d.LevelData ??= new List<string>();
        d.boardData ??= new List<int>();
        d.characterType ??= new List<int>();
        d.meleeLock ??= new List<int>();
        d.rangeLock ??= new List<int>();
        KeepNumbersFinite(d, warn);
        if (d.boardData.Count == 0) return;

        Fit(d.boardData, BoardCells, -1, "boardData", warn);
        Fit(d.characterType, BoardCells, 0, "characterType", warn);
        for (int i = 0; i < BoardCells; i++)
        {
            int lv = d.boardData[i];
            if (lv < -1) { warn($"Saved board cell {i} holds level {lv}; treated as empty"); d.boardData[i] = -1; }
            else if (lv >= FighterLevels) { warn($"Saved board cell {i} holds level {lv}; clamped to {FighterLevels - 1}"); d.boardData[i] = FighterLevels - 1; }
            int t = d.characterType[i];
            if (t != 0 && t != 1) { warn($"Saved board cell {i} holds type {t}; read as range"); d.characterType[i] = 1; }
        }
        Fit(d.meleeLock, FighterLevels, 1, "meleeLock", warn);
        Fit(d.rangeLock, FighterLevels, 1, "rangeLock", warn);
        RecordReader.ClampValues(d, warn);
    }

    /// <summary>
    /// A number too large for its type (text such as 1e400 reads as infinity, and a reward raised often
    /// enough overflows) becomes the largest finite value of its sign; NaN becomes 0.
    /// </summary>
    internal static void KeepNumbersFinite(UserData d, Action<string> warn)
    {
        if (!double.IsFinite(d.coin))
        {
            double coin = double.IsNaN(d.coin) ? 0 : Math.CopySign(double.MaxValue, d.coin);
            warn($"Coin balance {d.coin} is not a finite number; set to {coin}");
            d.coin = coin;
        }
        if (!float.IsFinite(d.CoinComplete))
        {
            float reward = float.IsNaN(d.CoinComplete) ? 0 : MathF.CopySign(float.MaxValue, d.CoinComplete);
            warn($"Level reward {d.CoinComplete} is not a finite number; set to {reward}");
            d.CoinComplete = reward;
        }
    }

    private static void Fit(List<int> list, int length, int fill, string name, Action<string> warn)
    {
        if (list.Count == length) return;
        warn($"Saved {name} has {list.Count} entries instead of {length}; {(list.Count < length ? "padded" : "cut")}");
        if (list.Count > length) list.RemoveRange(length, list.Count - length);
        while (list.Count < length) list.Add(fill);
    }
}
