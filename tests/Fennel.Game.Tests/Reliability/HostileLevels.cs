using System.Globalization;
using System.Text;
using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Game.Tests.Reliability;

/// <summary>One level-data text, the saved level it is read for, and, when the text was built to a plan, the enemies it must yield.</summary>
/// <param name="Malformed">True when the text is not JSON (the reader must say so), false when it is, null when either.</param>
internal sealed record LevelCase(string Name, string Text, int Level, int Cells, List<EnemyEntry>? Expected, bool? Malformed = false)
{
    public override string ToString() => Name;
}

/// <summary>
/// Level-data texts from fixed seeds. Planned texts are built piece by piece from values whose reading
/// the rules fix (numbers from their text, truncated and clamped; anything else 0; "CHARACTER" alone is
/// range), so the enemies they must yield are known without asking the reader. Damaged copies of the
/// shipped data and hostile texts have no plan: they must only never break the reader.
/// </summary>
internal static class HostileLevels
{
    public const int Seed = 4242;

    /// <summary>A JSON value for a number field and the integer the rules read from it.</summary>
    private static readonly (string Json, int Value)[] Numbers =
    {
        ("0", 0), ("1", 1), ("2", 2), ("4", 4), ("7", 7), ("10", 10), ("11", 11), ("14", 14), ("15", 15), ("-1", -1),
        ("3.9", 3), ("-0.5", 0), ("-0", 0), ("1e1", 10), ("1E0", 1), ("5.0e0", 5), ("0.0000001", 0), ("2147483648", int.MaxValue),
        ("-2147483649", int.MinValue), ("1e400", int.MaxValue), ("-1e400", int.MinValue), ("123456789012345678901234567890", int.MaxValue),
        ("\"7\"", 7), ("\"3\"", 3), ("\"x\"", 0), ("\"\"", 0), ("null", 0), ("true", 0), ("false", 0), ("[]", 0), ("[5]", 0),
        ("{}", 0), ("{\"lv\":3}", 0),
    };

    /// <summary>
    /// A JSON value for the type field, the text the reader reports, whether it makes a range fighter, and
    /// whether it is a type at all (a missing, null or empty type is a melee fighter, and so is "ENEMY" or
    /// "MELEE" in any letter case; any other unknown value is an error for its entry).
    /// </summary>
    private static readonly (string Json, string Text, bool Range, bool Known)[] Types =
    {
        ("\"CHARACTER\"", "CHARACTER", true, true), ("\"ENEMY\"", "ENEMY", false, true), ("\"\\u0043HARACTER\"", "CHARACTER", true, true),
        ("\"character\"", "character", false, false), ("\"CHARACTER \"", "CHARACTER ", false, false), ("\"\"", "", false, true), ("null", "", false, true),
        ("\"enemy\"", "enemy", false, true), ("\"Melee\"", "Melee", false, true), ("\"MELEE\"", "MELEE", false, true),
        ("5", "5", false, false), ("true", "true", false, false), ("[\"CHARACTER\"]", "", false, false), ("{}", "", false, false),
        ("\"\\u0000\"", "\0", false, false), ("\"Ünïcödé ⚔\"", "Ünïcödé ⚔", false, false),
    };

    private const string Missing = "";

    /// <summary>The shipped level data.</summary>
    public static string Shipped => EmbeddedText.Read("LevelData.json");

    /// <summary>A text built to a plan: random levels of random enemies, in every shape the reader must tolerate.</summary>
    public static LevelCase Planned(Random r, int index)
    {
        int cells = r.Next(4) switch { 0 => 0, 1 => 6, _ => 15 };
        int count = r.Next(0, 12);
        var levels = new List<(string Json, List<EnemyEntry>? Enemies)>(); // null enemies: the level entry is JSON null
        // Wrong-shaped data is reported as an error, so such a text may log one.
        bool misshapen = count <= 1;
        for (int n = 0; n < count; n++)
        {
            var (json, enemies, odd) = PlannedLevel(r, cells);
            levels.Add((json, enemies));
            misshapen |= odd && n > 0; // entry 0 belongs to no level and is read without a word
        }

        bool objectRoot = r.Next(6) == 0;
        string text = objectRoot
            ? "{" + string.Join(",", levels.Select((l, n) => $"\"level{n}\":{l.Json}")) + "}"
            : "[" + string.Join(",", levels.Select(l => l.Json)) + "]";
        if (r.Next(3) == 0) text = JsonTool.FormatJson(text);
        if (r.Next(10) == 0) text = "// levels\n" + text.Replace(",", ",/* c */") ;
        if (r.Next(10) == 0 && text.EndsWith(']')) text = text[..^1] + (levels.Count > 0 ? ",]" : "]");

        int level = r.Next(5) switch
        {
            0 => r.Next(-3, 1),
            1 => r.Next(2) == 0 ? int.MaxValue : int.MinValue,
            2 => count + r.Next(0, 3),
            _ => r.Next(0, Math.Max(1, count)),
        };

        // The saved level's entry; past the last entry with an army the army rule builds one (its own tests
        // say what it is; here it must only fit the board); a null entry falls back to the last one when there are at least two.
        List<EnemyEntry>? expected = null;
        if (level >= 0 && level < count) expected = levels[level].Enemies;
        bool built = level >= count && levels.Skip(1).Any(l => l.Enemies != null);
        if (expected == null && count > 1) expected = levels[^1].Enemies;
        return new LevelCase($"planned {index}", text, level, cells, built ? null : expected ?? new List<EnemyEntry>(), Malformed: misshapen ? null : false);
    }

    /// <summary>A level's JSON, the enemies it yields on the planned board, and whether reading it reports an error.</summary>
    private static (string Json, List<EnemyEntry>? Enemies, bool Odd) PlannedLevel(Random r, int cells)
    {
        switch (r.Next(12))
        {
            case 0: return ("null", null, false);
            case 1: return (r.Next(3) switch { 0 => "7", 1 => "\"level\"", _ => "[]" }, new List<EnemyEntry>(), true);
            case 2: return ("{\"other\":[]}", new List<EnemyEntry>(), true);
            case 3: return ("{\"liEOData\":" + (r.Next(2) == 0 ? "\"none\"" : "null") + "}", new List<EnemyEntry>(), true);
        }
        // A later enemy for a cell replaces an earlier one; the level's enemies come in cell order.
        var byCell = new EnemyEntry?[LocalDataManager.BoardCells];
        bool unknownType = false;
        var parts = new List<string>();
        int n = r.Next(0, 20);
        for (int i = 0; i < n; i++)
        {
            var (json, entry, unknown) = PlannedEnemy(r);
            parts.Add(json);
            unknownType |= unknown;
            if (entry is EnemyEntry e) byCell[e.posIndex] = e;
        }
        var enemies = byCell.OfType<EnemyEntry>().Where(e => e.posIndex < cells).ToList();
        // The enemy list is normally an array; an object is read by the order of its members.
        string list = r.Next(8) == 0
            ? "{" + string.Join(",", parts.Select((p, i) => $"\"e{i}\":{p}")) + "}"
            : "[" + string.Join(",", parts) + "]";
        string extra = r.Next(4) == 0 ? "\"note\":{\"deep\":[[1],[2]]}," : "";
        return ("{" + extra + "\"liEOData\":" + list + "}", enemies, unknownType);
    }

    /// <summary>An enemy's JSON, the entry it yields on the player-sized board, and whether its type is unknown there.</summary>
    private static (string Json, EnemyEntry? Entry, bool UnknownType) PlannedEnemy(Random r)
    {
        if (r.Next(15) == 0)
        {
            // Not an object at all: every key reads as missing, so the level is 0 and the entry is skipped.
            return (r.Next(3) switch { 0 => "null", 1 => "12", _ => "[1,2,3]" }, null, false);
        }
        var pos = r.Next(3) == 0 ? Numbers[r.Next(Numbers.Length)] : Plain(r.Next(0, 16));
        var lv = r.Next(3) == 0 ? Numbers[r.Next(Numbers.Length)] : Plain(r.Next(0, 12));
        var type = Types[r.Next(Types.Length)];

        var members = new List<string>();
        bool posMissing = r.Next(15) == 0, lvMissing = r.Next(15) == 0, typeMissing = r.Next(10) == 0;
        if (!posMissing) members.Add($"\"posIndex\":{pos.Json}");
        if (!lvMissing) members.Add($"\"lv\":{lv.Json}");
        if (!typeMissing) members.Add($"\"type\":{type.Json}");
        if (r.Next(6) == 0) members.Add("\"unknown\":[{\"lv\":99}]");
        int posValue = posMissing ? 0 : pos.Value, lvValue = lvMissing ? 0 : lv.Value;
        Shuffle(r, members);
        if (r.Next(10) == 0)
        {
            // A repeated key: the last one counts.
            var again = Numbers[r.Next(Numbers.Length)];
            members.Add($"\"lv\":{again.Json}");
            lvValue = again.Value;
        }
        string json = "{" + string.Join(",", members) + "}";

        if (posValue < 0 || posValue >= LocalDataManager.BoardCells || lvValue < 1 || lvValue > LocalDataManager.FighterLevels) return (json, null, false);
        if (!typeMissing && !type.Known) return (json, null, true);
        string text = typeMissing ? "" : type.Text;
        bool range = !typeMissing && type.Range;
        return (json, new EnemyEntry(posValue, lvValue - 1, range ? CharacterType.Range : CharacterType.Melee, text), false);
    }

    private static (string Json, int Value) Plain(int value) => (value.ToString(CultureInfo.InvariantCulture), value);

    private static void Shuffle(Random r, List<string> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = r.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>Texts that no reader should trust, with whether they are valid JSON at all.</summary>
    public static IEnumerable<LevelCase> Hostile()
    {
        string shipped = Shipped;
        LevelCase Bad(string name, string text) => new("hostile: " + name, text, 1, 15, null, Malformed: true);
        LevelCase Odd(string name, string text, int level = 1) => new("odd: " + name, text, level, 15, new List<EnemyEntry>());

        yield return Bad("empty", "");
        yield return Bad("white space", " \n\t ");
        yield return Bad("cut in half", shipped[..(shipped.Length / 2)]);
        yield return Bad("one bracket", "[");
        yield return Bad("unclosed string", "[{\"liEOData\":[{\"type\":\"CHAR");
        yield return Bad("nested 65 deep", new string('[', 65) + new string(']', 65));
        yield return Bad("nested 100000 deep", new string('[', 100_000) + new string(']', 100_000));
        yield return Bad("objects nested 10000 deep", string.Concat(Enumerable.Repeat("{\"liEOData\":", 10_000)) + "[]" + new string('}', 10_000));
        yield return Bad("two roots", "[] []");
        yield return Bad("single quotes", "[{'liEOData':[]}]");
        yield return Bad("NaN literal", "[{},{\"liEOData\":[{\"posIndex\":NaN,\"lv\":1}]}]");
        yield return Bad("hex number", "[{},{\"liEOData\":[{\"posIndex\":0x1,\"lv\":1}]}]");
        yield return Bad("lone surrogate escape", "[{},{\"liEOData\":[{\"posIndex\":0,\"lv\":1,\"type\":\"\\ud800\"}]}]");
        yield return Bad("lone surrogate character", "[{},{\"liEOData\":[{\"posIndex\":0,\"lv\":1,\"type\":\"\ud800\"}]}]");
        yield return Bad("nul outside strings", "[\0]");
        yield return Bad("control character in a string", "[\"a\u0001b\"]");

        // Valid JSON of the wrong shape: reported (as an error), no enemies.
        LevelCase Misshapen(string name, string text) => new("misshapen: " + name, text, 1, 15, new List<EnemyEntry>(), Malformed: null);
        yield return Misshapen("nested 60 deep", "[{}," + new string('[', 60) + new string(']', 60) + "]");
        yield return Misshapen("root null", "null");
        yield return Misshapen("root number", "12");
        yield return Misshapen("root string", "\"levels\"");
        yield return Misshapen("root true", "true");
        yield return Misshapen("root empty array", "[]");
        yield return Misshapen("root empty object", "{}");
        yield return Misshapen("only level 0", "[{\"liEOData\":[{\"posIndex\":0,\"lv\":1}]}]");
        yield return new("odd: byte order mark", "\uFEFF[]", 1, 15, new List<EnemyEntry>(), Malformed: null);
        // Over the length limit of the text: refused unread, with an error naming the limit.
        yield return Bad("a level list of a million nulls, 5 MB", "[" + string.Join(",", Enumerable.Repeat("null", 1_000_000)) + "]");
        yield return Odd("huge number", "[{},{\"liEOData\":[{\"posIndex\":" + new string('9', 100_000) + ",\"lv\":1}]}]");
        yield return Odd("a megabyte type text", "[{},{\"liEOData\":[{\"posIndex\":0,\"lv\":0,\"type\":\"" + new string('x', 1 << 20) + "\"}]}]");

        // Over the entries limit of a level: that level is refused and has no army of its own.
        yield return new("odd: 100000 enemies on one level", "[{},{\"liEOData\":[" +
            string.Join(",", Enumerable.Repeat("{\"posIndex\":3,\"lv\":2,\"type\":\"ENEMY\"}", 100_000)) + "]}]", 1, 15,
            new List<EnemyEntry>(), Malformed: null);
        yield return new("odd: as many enemies as the limit on one level", "[{},{\"liEOData\":[" +
            string.Join(",", Enumerable.Repeat("{\"posIndex\":3,\"lv\":2,\"type\":\"ENEMY\"}", LevelTable.MaxEnemiesPerLevel)) + "]}]", 1, 15,
            new List<EnemyEntry> { new(3, 1, CharacterType.Melee, "ENEMY") });
    }

    /// <summary>The shipped data cut short and edited at random.</summary>
    public static IEnumerable<LevelCase> Damaged(Random r, int count)
    {
        string shipped = Shipped;
        const string alphabet = "{}[],:\"\\0123456789-+.eE nultrfasCHARTEyx\n";
        for (int i = 0; i < count; i++)
        {
            var sb = new StringBuilder(shipped);
            int edits = r.Next(1, 6);
            for (int e = 0; e < edits; e++)
            {
                int at = r.Next(sb.Length);
                switch (r.Next(4))
                {
                    case 0: sb[at] = alphabet[r.Next(alphabet.Length)]; break;
                    case 1: sb.Insert(at, alphabet[r.Next(alphabet.Length)]); break;
                    case 2: sb.Remove(at, 1); break;
                    default: sb.Length = at; break;
                }
                if (sb.Length == 0) break;
            }
            yield return new($"damaged {i}", sb.ToString(), r.Next(-1, 30), 15, null, Malformed: null);
        }
    }
}
