using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Tools.Bots;

/// <summary>
/// The player's board as the balance bot sees it: one fighter level (−1 for empty) and type per cell,
/// in the save record's cell order. Purchases and landing allies take the lowest free cell, as on the
/// real board; a merge leaves the result on the lower of the two cells.
/// </summary>
public sealed class BotBoard
{
    /// <summary>Cells of the board, the length of the save record's board tables.</summary>
    public const int Cells = LocalDataManager.BoardCells;
    /// <summary>Highest fighter level index.</summary>
    public const int MaxLevel = LocalDataManager.FighterLevels - 1;

    /// <summary>
    /// The cells melee fighters fill, in order: the front row first (row 0 faces the other side),
    /// centre outwards. The same on either side of the arena.
    /// </summary>
    public static IReadOnlyList<int> FrontFirst { get; } = new[] { 2, 1, 3, 0, 4, 7, 6, 8, 5, 9, 12, 11, 13, 10, 14 };
    /// <summary>The cells range fighters fill, in order: the back row first, centre outwards.</summary>
    public static IReadOnlyList<int> BackFirst { get; } = new[] { 12, 11, 13, 10, 14, 7, 6, 8, 5, 9, 2, 1, 3, 0, 4 };

    private readonly int[] _levels = new int[Cells];
    private readonly CharacterType[] _types = new CharacterType[Cells];

    /// <summary>An empty board.</summary>
    public BotBoard() => Array.Fill(_levels, -1);

    /// <summary>The board a first game starts with.</summary>
    public static BotBoard FirstRun()
    {
        var b = new BotBoard();
        b.Put(2, CharacterType.Melee, 0);
        b.Put(12, CharacterType.Range, 0);
        return b;
    }

    /// <summary>A copy that can be changed without touching this board.</summary>
    public BotBoard Clone()
    {
        var b = new BotBoard();
        Array.Copy(_levels, b._levels, Cells);
        Array.Copy(_types, b._types, Cells);
        return b;
    }

    /// <summary>Level index in a cell, −1 when it is empty.</summary>
    public int LevelAt(int cell) => _levels[cell];

    /// <summary>Type of the fighter in a cell (meaningless for an empty cell).</summary>
    public CharacterType TypeAt(int cell) => _types[cell];

    /// <summary>Number of empty cells.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (int l in _levels) if (l < 0) n++;
            return n;
        }
    }

    /// <summary>Puts a fighter into a cell, replacing whatever stood there.</summary>
    public void Put(int cell, CharacterType type, int level)
    {
        _levels[cell] = level;
        _types[cell] = type;
    }

    /// <summary>Adds a fighter to the lowest free cell; false when the board is full.</summary>
    public bool Add(CharacterType type, int level)
    {
        for (int i = 0; i < Cells; i++)
        {
            if (_levels[i] >= 0) continue;
            Put(i, type, level);
            return true;
        }
        return false;
    }

    /// <summary>True when a level-0 fighter of the type stands on the board, so a bought one merges at once.</summary>
    public bool HasMergePartnerForNew(CharacterType type)
    {
        for (int i = 0; i < Cells; i++)
            if (_levels[i] == 0 && _types[i] == type) return true;
        return false;
    }

    /// <summary>
    /// Merges equal fighters until no two are equal: always the lowest level first (melee before range),
    /// the higher cell dropped onto the lower one, at most <paramref name="most"/> of them. Returns the number of merges.
    /// </summary>
    public int MergeAll(int most = int.MaxValue)
    {
        int merges = 0;
        while (merges < most && TryFindPair(out int keep, out int drop))
        {
            _levels[keep]++;
            _levels[drop] = -1;
            merges++;
        }
        return merges;
    }

    private bool TryFindPair(out int keep, out int drop)
    {
        keep = drop = -1;
        int bestLevel = int.MaxValue;
        CharacterType bestType = CharacterType.Range;
        for (int i = 0; i < Cells; i++)
        {
            int l = _levels[i];
            if (l < 0 || l >= MaxLevel) continue;
            for (int j = i + 1; j < Cells; j++)
            {
                if (_levels[j] != l || _types[j] != _types[i]) continue;
                bool better = l < bestLevel || (l == bestLevel && _types[i] == CharacterType.Melee && bestType != CharacterType.Melee);
                if (better)
                {
                    bestLevel = l;
                    bestType = _types[i];
                    keep = i;
                    drop = j;
                }
                break;
            }
        }
        return keep >= 0;
    }

    /// <summary>
    /// Stands the melee fighters in the front rows and the range fighters in the back, strongest in the
    /// middle. Only possible by dragging when a cell is free to shuffle through; a full board stays as it is.
    /// </summary>
    public void Arrange()
    {
        if (FreeCount == 0) return;
        var melee = new List<int>();
        var range = new List<int>();
        for (int i = 0; i < Cells; i++)
        {
            if (_levels[i] < 0) continue;
            (_types[i] == CharacterType.Melee ? melee : range).Add(_levels[i]);
        }
        melee.Sort((a, b) => b.CompareTo(a));
        range.Sort((a, b) => b.CompareTo(a));
        Array.Fill(_levels, -1);
        Array.Fill(_types, CharacterType.Melee);
        for (int k = 0; k < melee.Count; k++) Put(FrontFirst[k], CharacterType.Melee, melee[k]);
        int next = 0;
        foreach (int level in range)
        {
            while (_levels[BackFirst[next]] >= 0) next++;
            Put(BackFirst[next], CharacterType.Range, level);
        }
    }

    /// <summary>Writes the board into a save record's board tables.</summary>
    public void WriteTo(UserData record)
    {
        record.boardData = new List<int>(_levels);
        record.characterType = new List<int>(Cells);
        foreach (var t in _types) record.characterType.Add(t == CharacterType.Melee ? 0 : 1);
    }

    /// <summary>The fighters in cell order, as (type, level).</summary>
    public List<(CharacterType Type, int Level)> Fighters()
    {
        var list = new List<(CharacterType, int)>();
        for (int i = 0; i < Cells; i++)
            if (_levels[i] >= 0) list.Add((_types[i], _levels[i]));
        return list;
    }
}
