using System.Text.Json;
using Fennel.Game.Levels;

namespace Fennel.Game.Save;

/// <summary>
/// Reads the JSON text of a player record field by field. The text must be one JSON object; inside it a
/// field that is missing, or holds a value of the wrong shape, loses only itself: it is taken from the
/// backup save when the backup holds it intact, and otherwise takes its first-run value; one warning
/// names it and says which. Values of the right shape but absurd size are clamped with a warning.
/// A record whose board is empty and that holds no other progress is a first run and stays all zero, for
/// the data owner to fill; a record with progress never is, whatever happened to its board.
/// </summary>
internal static class RecordReader
{
    /// <summary>Decodes the text; false with the reason when it is not a JSON object. Warnings go to <paramref name="warnings"/> when given.</summary>
    /// <paramref name="backup"/>, when given, is asked for the backup save's text once a field is lost.
    public static bool TryRead(string json, out UserData record, out string error, List<string>? warnings, Func<string?>? backup = null)
    {
        record = null!;
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            error = "the text is not a player record: " + e.Message;
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = $"the text is a JSON {Kind(root)}, not a player record"; return false; }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject()) values[p.Name] = p.Value;
            record = Read(values, warnings, backup);
            return true;
        }
    }

    private static UserData Read(Dictionary<string, JsonElement> v, List<string>? warnings, Func<string?>? backup)
    {
        var lost = new Lost();
        void Warn(string message) => warnings?.Add(message);
        var d = ReadFields(v, lost, Warn);

        // The file a new game writes holds an all-zero record; its empty board is what marks a first run.
        if (d.boardData.Count == 0 && !HasProgress(d))
        {
            foreach (var (_, said) in lost.Fields) Warn(said + "; it takes its starting value");
            RecordRepair.KeepNumbersFinite(d, Warn);
            ClampCoins(d, Warn);
            return d;
        }
        if (d.boardData.Count == 0 && !lost.Has(nameof(UserData.boardData)))
            lost.Add(nameof(UserData.boardData), "Saved boardData is empty in a record with progress");
        MarkOutOfRange(d, lost);
        Restore(d, lost, lost.Count > 0 ? Intact(backup?.Invoke()) : null, Warn);
        RecordRepair.Sanitize(d, Warn);
        return d;
    }

    /// <summary>The fields lost from a record, each with what was wrong with it.</summary>
    private sealed class Lost
    {
        private readonly List<(string Name, string Said)> _fields = new();
        public int Count => _fields.Count;
        public IEnumerable<(string Name, string Said)> Fields => _fields;
        public void Add(string name, string said) => _fields.Add((name, said));
        public bool Has(string name) => _fields.Exists(f => f.Name == name);
    }

    /// <summary>The backup's record and the fields it holds intact, or null when it is unreadable or a first run.</summary>
    private sealed record Backup(UserData Record, Lost Lost)
    {
        public bool Holds(string name) => !Lost.Has(name);
    }

    private static Backup? Intact(string? json)
    {
        if (json == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value;
            var lost = new Lost();
            var record = ReadFields(values, lost, _ => { });
            if (record.boardData.Count == 0 && !lost.Has(nameof(UserData.boardData))) lost.Add(nameof(UserData.boardData), "");
            // A value the reader would have to repair is not intact in the backup either.
            MarkOutOfRange(record, lost);
            return HasProgress(record) ? new Backup(record, lost) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static UserData ReadFields(Dictionary<string, JsonElement> v, Lost lost, Action<string> Warn)
    {
        var d = new UserData();
        if (Field(v, nameof(UserData.LevelData), lost, Warn, out var e)) d.LevelData = Strings(e, nameof(UserData.LevelData), lost, Warn) ?? new();
        if (Field(v, nameof(UserData.boardData), lost, Warn, out e)) d.boardData = Ints(e, nameof(UserData.boardData), lost, Warn) ?? new();
        if (Field(v, nameof(UserData.characterType), lost, Warn, out e)) d.characterType = Ints(e, nameof(UserData.characterType), lost, Warn) ?? new();
        if (Field(v, nameof(UserData.currentLevel), lost, Warn, out e)) d.currentLevel = Int(e, nameof(UserData.currentLevel), lost, Warn) ?? 0;
        if (Field(v, nameof(UserData.coin), lost, Warn, out e)) d.coin = Number(e, nameof(UserData.coin), lost, Warn) ?? 0;
        if (Field(v, nameof(UserData.CoinComplete), lost, Warn, out e)) d.CoinComplete = Reward(Number(e, nameof(UserData.CoinComplete), lost, Warn) ?? 0, Warn);
        if (Field(v, nameof(UserData.meleeCost), lost, Warn, out e)) d.meleeCost = Int(e, nameof(UserData.meleeCost), lost, Warn) ?? 0;
        if (Field(v, nameof(UserData.rangeCost), lost, Warn, out e)) d.rangeCost = Int(e, nameof(UserData.rangeCost), lost, Warn) ?? 0;
        if (Field(v, nameof(UserData.meleeLock), lost, Warn, out e)) d.meleeLock = Ints(e, nameof(UserData.meleeLock), lost, Warn) ?? new();
        if (Field(v, nameof(UserData.rangeLock), lost, Warn, out e)) d.rangeLock = Ints(e, nameof(UserData.rangeLock), lost, Warn) ?? new();
        return d;
    }

    /// <summary>
    /// Marks as lost every field that reads but could only be repaired by a guess: a level below 1,
    /// negative coins or reward, a price at or below 0, and unlock tables of the wrong length (padding
    /// one would lock fighters already reached). Such a field then takes the backup's value when the
    /// backup holds it intact, like a field that does not read at all. Values beyond the top of their
    /// range are held there instead, since they still say where the player was; the board and its types
    /// are fitted cell by cell, keeping every fighter that reads.
    /// </summary>
    private static void MarkOutOfRange(UserData d, Lost lost)
    {
        void Out(string name, string why)
        {
            if (!lost.Has(name)) lost.Add(name, $"Saved {name} {why}");
        }
        string N(double x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (d.currentLevel < 1) Out(nameof(UserData.currentLevel), $"{d.currentLevel} is below 1");
        if (d.coin < 0) Out(nameof(UserData.coin), $"{N(d.coin)} is negative");
        if (d.CoinComplete < 0) Out(nameof(UserData.CoinComplete), $"{N(d.CoinComplete)} is negative");
        if (d.meleeCost <= 0) Out(nameof(UserData.meleeCost), $"{d.meleeCost} is not a price");
        if (d.rangeCost <= 0) Out(nameof(UserData.rangeCost), $"{d.rangeCost} is not a price");
        int levels = LocalDataManager.FighterLevels;
        if (d.meleeLock.Count != levels) Out(nameof(UserData.meleeLock), $"has {d.meleeLock.Count} entries instead of {levels}");
        if (d.rangeLock.Count != levels) Out(nameof(UserData.rangeLock), $"has {d.rangeLock.Count} entries instead of {levels}");
    }

    /// <summary>The reward is a single-precision number: a larger one is held at the largest, and said so.</summary>
    private static float Reward(double value, Action<string> warn)
    {
        if (Math.Abs(value) <= float.MaxValue) return (float)value;
        float held = MathF.CopySign(float.MaxValue, (float)Math.Sign(value));
        warn($"Saved {nameof(UserData.CoinComplete)} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is too large for a reward; held at {held.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return held;
    }

    /// <summary>Anything beyond what a new game holds before its first-run values (coins and the unused list do not count).</summary>
    internal static bool HasProgress(UserData d)
        => d.currentLevel > 1 || d.CoinComplete != 0 || d.meleeCost != 0 || d.rangeCost != 0
           || d.characterType.Count > 0 || d.meleeLock.Count > 0 || d.rangeLock.Count > 0;

    /// <summary>
    /// Gives every lost field the backup's value when the backup holds it intact, else its first-run
    /// value, and says which. The board and its types go together: the backup's board comes only with
    /// its types, and the backup's types only onto the same board.
    /// </summary>
    private static void Restore(UserData d, Lost lost, Backup? backup, Action<string> warn)
    {
        var first = DataManager.FirstRun();
        bool boardLost = lost.Has(nameof(UserData.boardData));
        bool boardFromBackup = boardLost && backup != null
            && backup.Holds(nameof(UserData.boardData)) && backup.Holds(nameof(UserData.characterType));
        foreach (var (name, said) in lost.Fields)
        {
            bool fromBackup = name switch
            {
                nameof(UserData.boardData) => boardFromBackup,
                // A lost board brings its own types, whichever place it comes from.
                nameof(UserData.characterType) when boardLost => boardFromBackup,
                nameof(UserData.characterType) => backup != null && backup.Holds(name) && backup.Record.boardData.SequenceEqual(d.boardData),
                _ => backup != null && backup.Holds(name),
            };
            var source = fromBackup ? backup!.Record : first;
            switch (name)
            {
                case nameof(UserData.characterType) when boardLost: break;
                case nameof(UserData.LevelData): d.LevelData = fromBackup ? source.LevelData : new(); break;
                case nameof(UserData.boardData):
                    d.boardData = source.boardData;
                    // The types belong to the cells; the board's own come with it.
                    d.characterType = source.characterType;
                    break;
                case nameof(UserData.characterType): d.characterType = source.characterType; break;
                case nameof(UserData.currentLevel): d.currentLevel = source.currentLevel; break;
                case nameof(UserData.coin): d.coin = fromBackup ? source.coin : 0; break;
                case nameof(UserData.CoinComplete): d.CoinComplete = source.CoinComplete; break;
                case nameof(UserData.meleeCost): d.meleeCost = source.meleeCost; break;
                case nameof(UserData.rangeCost): d.rangeCost = source.rangeCost; break;
                case nameof(UserData.meleeLock): d.meleeLock = source.meleeLock; break;
                case nameof(UserData.rangeLock): d.rangeLock = source.rangeLock; break;
            }
            if (said.Length > 0)
                warn(said + (fromBackup ? "; it is taken from the backup save" : "; it takes its starting value"));
        }
    }

    private static void ClampCoins(UserData d, Action<string> warn)
    {
        if (d.coin < 0) { warn($"Saved coin {d.coin} is negative; set to 0"); d.coin = 0; }
        if (d.CoinComplete < 0) { warn($"Saved CoinComplete {d.CoinComplete} is negative; set to 0"); d.CoinComplete = 0; }
    }

    internal static void ClampValues(UserData d, Action<string> warn)
    {
        ClampCoins(d, warn);
        if (d.currentLevel < 1) { warn($"Saved currentLevel {d.currentLevel} is below 1; starting at level 1"); d.currentLevel = 1; }
        else if (d.currentLevel > Saturating.MaxLevel) { warn($"Saved currentLevel {d.currentLevel} is beyond {Saturating.MaxLevel}; set to {Saturating.MaxLevel}"); d.currentLevel = Saturating.MaxLevel; }
        var first = DataManager.FirstRun();
        d.meleeCost = Price(d.meleeCost, first.meleeCost, nameof(UserData.meleeCost), warn);
        d.rangeCost = Price(d.rangeCost, first.rangeCost, nameof(UserData.rangeCost), warn);
        // A record from when the reward grew by a quarter every level: past the line, its coins meant nothing.
        if (Economy.OutOfProportion(d.CoinComplete))
        {
            float reward = Economy.RewardAt(d.currentLevel);
            warn($"Saved CoinComplete {d.CoinComplete} is out of proportion with level {d.currentLevel}; set to {reward:0} with the prices to match");
            d.CoinComplete = reward;
            d.meleeCost = Economy.PriceInProportion(d.meleeCost, reward);
            d.rangeCost = Economy.PriceInProportion(d.rangeCost, reward);
        }
    }

    private static int Price(int price, int start, string name, Action<string> warn)
    {
        if (price <= 0) { warn($"Saved {name} {price} is not a price; set to the starting price {start}"); return start; }
        if (price > Saturating.MaxPrice) { warn($"Saved {name} {price} is beyond {Saturating.MaxPrice}; set to {Saturating.MaxPrice}"); return Saturating.MaxPrice; }
        return price;
    }

    // ------------------------------------------------------------------ one field at a time

    // What is wrong with a lost field is said once it is known where its value comes from instead.
    private static bool Field(Dictionary<string, JsonElement> values, string name, Lost lost, Action<string> warn, out JsonElement value)
    {
        if (values.TryGetValue(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        lost.Add(name, values.ContainsKey(name) ? $"Saved {name} is null" : $"Saved record has no {name}");
        return false;
    }

    private static void Lose(string name, string why, Lost lost, Action<string> warn) => lost.Add(name, $"Saved {name} {why}");

    private static List<string>? Strings(JsonElement e, string name, Lost lost, Action<string> warn)
    {
        if (e.ValueKind != JsonValueKind.Array) { Lose(name, $"is a JSON {Kind(e)}, not a list", lost, warn); return null; }
        var list = new List<string>(Math.Min(e.GetArrayLength(), 1024));
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && TryText(item, out var text)) list.Add(text);
            else if (item.ValueKind == JsonValueKind.Null) list.Add(null!);
            else { Lose(name, item.ValueKind == JsonValueKind.String ? "holds a text with a broken character" : $"holds a JSON {Kind(item)} among its texts", lost, warn); return null; }
        }
        return list;
    }

    /// <summary>False for a string with a lone surrogate, which has no form as text.</summary>
    private static bool TryText(JsonElement e, out string text)
    {
        try { text = e.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    private static List<int>? Ints(JsonElement e, string name, Lost lost, Action<string> warn)
    {
        if (e.ValueKind != JsonValueKind.Array) { Lose(name, $"is a JSON {Kind(e)}, not a list", lost, warn); return null; }
        var list = new List<int>(Math.Min(e.GetArrayLength(), 1024));
        foreach (var item in e.EnumerateArray())
        {
            if (!TryWhole(item, out long n)) { Lose(name, $"holds {Describe(item)} among its whole numbers", lost, warn); return null; }
            list.Add((int)Math.Clamp(n, int.MinValue, int.MaxValue));
        }
        return list;
    }

    private static int? Int(JsonElement e, string name, Lost lost, Action<string> warn)
    {
        if (!TryWhole(e, out long n)) { Lose(name, $"is {Describe(e)}, not a whole number", lost, warn); return null; }
        if (n > int.MaxValue || n < int.MinValue)
        {
            int held = n > 0 ? int.MaxValue : int.MinValue;
            warn($"Saved {name} {n} does not fit a whole number; held at {held}");
            return held;
        }
        return (int)n;
    }

    private static double? Number(JsonElement e, string name, Lost lost, Action<string> warn)
    {
        if (e.ValueKind != JsonValueKind.Number) { Lose(name, $"is {Describe(e)}, not a number", lost, warn); return null; }
        if (e.TryGetDouble(out double x) && double.IsFinite(x)) return x;
        // Text such as 1e400 is a JSON number too large for a double: the largest one of its sign.
        double held = e.GetRawText().StartsWith('-') ? -double.MaxValue : double.MaxValue;
        warn($"Saved {name} {e.GetRawText()} is too large; held at {held}");
        return held;
    }

    /// <summary>A JSON number with no fraction; one beyond a long is held at the long's end of its sign.</summary>
    private static bool TryWhole(JsonElement e, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt64(out value)) return true;
        if (!e.TryGetDouble(out double x)) x = e.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        if (double.IsFinite(x) && Math.Floor(x) != x) return false;
        value = x >= long.MaxValue ? long.MaxValue : x <= long.MinValue ? long.MinValue : (long)x;
        return true;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false value",
        _ => "null",
    };

    private static string Describe(JsonElement e) => e.ValueKind == JsonValueKind.Number ? $"the number {Short(e.GetRawText())}" : $"a JSON {Kind(e)}";

    private static string Short(string s) => s.Length <= 24 ? s : s[..20] + "…";
}
