using System.Text.Json;

namespace Fennel.Engine;

/// <summary>
/// Reads a flat JSON object of settings one member at a time, so that one member JSON cannot read
/// (a NaN, a stray word, a cut-off value) costs only itself and not every setting beside it.
/// </summary>
public static class SettingsObject
{
    /// <summary>One member: its name and its value, or null when the value is not JSON.</summary>
    public readonly record struct Member(string Name, JsonElement? Value);

    /// <summary>
    /// Reads a settings file of the data folder through <see cref="CarefulFile"/>: an empty list when it
    /// is missing; when it is not a file, too big, not UTF-8 text or not an object, it is set aside under
    /// a numbered ".corrupt" name and <paramref name="warn"/> hears once what was wrong and where it went
    /// (with <paramref name="fallback"/>, what is used instead), and the list is empty too.
    /// </summary>
    public static List<Member> ReadFile(string path, long maxBytes, Action<string> warn, string fallback)
    {
        var read = CarefulFile.TryReadText(path, maxBytes, out var text, out var problem);
        if (read == CarefulFile.Read.Missing) return new List<Member>();
        var members = read == CarefulFile.Read.Text ? Read(text, out problem) : null;
        if (members != null) return members;
        string name = System.IO.Path.GetFileName(path);
        var aside = CarefulFile.SetAside(path, out var moveError);
        warn(aside != null
            ? $"{name} could not be read ({problem}); kept it as {System.IO.Path.GetFileName(aside)} and {fallback}"
            : $"{name} could not be read ({problem}) nor moved aside ({moveError}); {fallback}");
        return new List<Member>();
    }

    /// <summary>
    /// The members of the object in <paramref name="text"/>, in file order (a repeated name appears twice).
    /// Null with the reason when the text is not an object at all, or no member can be told apart.
    /// </summary>
    public static List<Member>? Read(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {Describe(doc.RootElement.ValueKind)}, not an object of settings";
                return null;
            }
            var members = new List<Member>();
            foreach (var p in doc.RootElement.EnumerateObject()) members.Add(new Member(p.Name, p.Value.Clone()));
            return members;
        }
        catch (JsonException e)
        {
            var members = Scan(text);
            if (members == null || members.Count == 0) { problem = $"it is not JSON ({e.Message})"; return null; }
            return members;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a yes/no value",
        _ => "nothing",
    };

    // The object split by hand into "name": value pairs at the top level, each value then read on its own.
    private static List<Member>? Scan(string text)
    {
        int i = SkipSpace(text, 0);
        if (i >= text.Length || text[i] != '{') return null;
        i++;
        var members = new List<Member>();
        while (true)
        {
            i = SkipSpace(text, i);
            if (i >= text.Length || text[i] == '}') return members;
            if (text[i] == ',') { i++; continue; }
            if (text[i] != '"') return members;
            int nameEnd = EndOfString(text, i);
            if (nameEnd < 0) return members;
            string? name;
            try { name = JsonSerializer.Deserialize(text.AsSpan(i, nameEnd - i), EngineJson.Default.String); }
            catch (JsonException) { return members; }
            i = SkipSpace(text, nameEnd);
            if (i >= text.Length || text[i] != ':') return members;
            int start = ++i, depth = 0;
            for (; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '"') { int end = EndOfString(text, i); if (end < 0) { i = text.Length; break; } i = end - 1; }
                else if (c is '[' or '{') depth++;
                else if (c is ']' or '}') { if (depth == 0) break; depth--; }
                else if (c == ',' && depth == 0) break;
            }
            members.Add(new Member(name ?? "", ValueOf(text.AsSpan(start, i - start))));
            if (i >= text.Length) return members;
        }
    }

    private static JsonElement? ValueOf(ReadOnlySpan<char> value)
    {
        try
        {
            using var doc = JsonDocument.Parse(value.ToString(), new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return null; }
    }

    private static int SkipSpace(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    /// <summary>The index just past the closing quote of the string that opens at <paramref name="open"/>, or −1.</summary>
    private static int EndOfString(string text, int open)
    {
        for (int i = open + 1; i < text.Length; i++)
        {
            if (text[i] == '\\') { i++; continue; }
            if (text[i] == '"') return i + 1;
        }
        return -1;
    }
}
