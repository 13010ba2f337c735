using System.Globalization;
using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Game.Levels;

/// <summary>
/// Turns the level data text into one short list of enemies per level. The text is a list whose entry n
/// describes level n (entry 0 belongs to no level); each level is an object whose "liEOData" lists its
/// enemies with "posIndex", "lv" and "type" ("CHARACTER" is a range fighter; "ENEMY" or "MELEE" in any
/// letter case, an empty text or no type a melee one). What does not fit is left out with one message per kind of problem and level: a text that is
/// not JSON, a root that is not a list of levels, a level that is not such an object, an enemy on a cell
/// beyond the player-sized board, with a level outside 1 … 10, or with an unknown type. A later enemy for
/// a cell replaces an earlier one, so no level holds more enemies than the board has cells.
/// </summary>
internal static class LevelTable
{
    /// <summary>The resource path of the level data text.</summary>
    public const string LevelDataPath = "LevelData";
    public const string RangeType = "CHARACTER";
    public const string MeleeType = "ENEMY";
    private const string MeleeWord = "MELEE";
    private const int Cells = LocalDataManager.BoardCells;

    /// <summary>
    /// Limits well above anything the game ships or generates (25 levels of at most 15 enemies in about
    /// 10 KB; a level never holds more than the board's 15), so that a damaged or hostile text cannot
    /// take the game's memory: a longer text is refused unread, and a level listing more entries is
    /// refused alone (it has no army of its own, like a null entry). Nesting is bounded by the reader.
    /// </summary>
    public const int MaxTextChars = 4 << 20, MaxEnemiesPerLevel = 1000;

    /// <summary>The enemies of every level (null for a JSON null entry, which has no army of its own); null when the text is not JSON or over the limit.</summary>
    public static List<EnemyEntry>?[]? Read(string text)
    {
        if (text.Length > MaxTextChars)
        {
            Log.Error($"Level data ({LevelDataPath}.json) is {text.Length} characters, over the limit of {MaxTextChars}; no level has enemies");
            return null;
        }
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonNodeException e)
        {
            Log.Error($"Level data is not valid JSON: {e.Message}");
            return null;
        }
        if (!root.IsArray && !root.IsObject)
        {
            Log.Error($"Level data is {Describe(root)}, not a list of levels; no level has enemies");
            return Array.Empty<List<EnemyEntry>?>();
        }
        if (root.Count <= 1)
            Log.Error($"Level data lists {(root.Count == 0 ? "nothing" : "only the unused entry 0")}, no level; no level has enemies");

        var table = new List<EnemyEntry>?[root.Count];
        var misshapen = new List<int>();
        for (int n = 0; n < root.Count; n++)
        {
            var level = root[n];
            if (level.IsNull) continue;
            var enemies = level["liEOData"];
            if (!level.IsObject || !(enemies.IsArray || enemies.IsObject))
            {
                if (n > 0) misshapen.Add(n);
                table[n] = new List<EnemyEntry>();
                continue;
            }
            if (enemies.Count > MaxEnemiesPerLevel)
            {
                if (n > 0) Log.Error($"Level data ({LevelDataPath}.json): level {n} lists {enemies.Count} enemies, over the limit of {MaxEnemiesPerLevel}; it has no army of its own");
                continue;
            }
            // Entry 0 belongs to no level, so what is wrong in it is nobody's problem.
            table[n] = ReadLevel(n, enemies, report: n > 0);
        }
        if (misshapen.Count > 0)
        {
            string which = string.Join(", ", misshapen.Take(5).Select(i => i.ToString(CultureInfo.InvariantCulture)));
            if (misshapen.Count > 5) which += $" and {misshapen.Count - 5} more";
            Log.Error($"Level data: level {which} {(misshapen.Count == 1 ? "is" : "are")} not an object with a \"liEOData\" list of enemies; no enemies there");
        }
        return table;
    }

    /// <summary>
    /// The fighter type a level file's "type" names: exactly "CHARACTER" a range fighter; "ENEMY" or
    /// "MELEE" in any letter case, or an empty text, a melee one; null for anything else (a misspelt
    /// range fighter must not turn into a melee one without a word).
    /// </summary>
    public static CharacterType? KindOf(string text)
    {
        if (text == RangeType) return CharacterType.Range;
        if (text.Length == 0 || text.Equals(MeleeType, StringComparison.OrdinalIgnoreCase) || text.Equals(MeleeWord, StringComparison.OrdinalIgnoreCase))
            return CharacterType.Melee;
        return null;
    }

    private static List<EnemyEntry> ReadLevel(int n, JsonNode enemies, bool report)
    {
        var byCell = new EnemyEntry?[Cells];
        Problem offBoard = default, badLevel = default, badType = default;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            int pos = e["posIndex"].AsInt;
            int lv = e["lv"].AsInt;
            if (pos < 0 || pos >= Cells) { offBoard.Add(i, $"cell {pos}"); continue; }
            if (lv < 1 || lv > LocalDataManager.FighterLevels) { badLevel.Add(i, $"level {lv}"); continue; }
            var type = e["type"];
            CharacterType kind;
            string typeText;
            if (type.IsNull) { kind = CharacterType.Melee; typeText = ""; }
            else if (type.IsArray || type.IsObject || KindOf(type.Value) is not { } named) { badType.Add(i, $"type {Quote(type)}"); continue; }
            else { kind = named; typeText = type.Value; }
            byCell[pos] = new EnemyEntry(pos, lv - 1, kind, typeText);
        }
        if (report)
        {
            offBoard.Report(n, $"name a cell outside the board of {Cells}; left out", error: false);
            badLevel.Report(n, $"have a level outside 1 to {LocalDataManager.FighterLevels}; left out", error: false);
            badType.Report(n, $"have an unknown type (known: \"{RangeType}\"; \"{MeleeType}\" or \"{MeleeWord}\" in any letter case); left out", error: true);
        }
        var list = new List<EnemyEntry>();
        foreach (var entry in byCell) if (entry is EnemyEntry kept) list.Add(kept);
        return list;
    }

    /// <summary>Entries of one level with the same problem: counted, the first one named.</summary>
    private struct Problem
    {
        private int _count;
        private string _first;

        public void Add(int index, string what)
        {
            if (_count++ == 0) _first = $"entry {index.ToString(CultureInfo.InvariantCulture)}, {what}";
        }

        public readonly void Report(int level, string what, bool error)
        {
            if (_count == 0) return;
            string message = $"Level data: {_count} {(_count == 1 ? "enemy" : "enemies")} of level {level} {what} (first: {_first})";
            if (error) Log.Error(message);
            else Log.Warning(message);
        }
    }

    private static string Describe(JsonNode node) => node.IsNull ? "null" : $"the value {Short(node.Value)}";

    private static string Quote(JsonNode node) => node.IsArray ? "a list" : node.IsObject ? "an object" : "\"" + Short(node.Value) + "\"";

    private static string Short(string s) => s.Length <= 24 ? s : s[..20] + "…";
}
