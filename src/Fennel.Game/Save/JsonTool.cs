using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Fennel.Game.Save;

/// <summary>Records to indented JSON text and back; the indentation is the exact layout of the save file.</summary>
public static class JsonTool
{
    private const string IndentUnit = "    ";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = Resolver(),
    };

    /// <summary>
    /// The game's own records through their compiled code (<see cref="GameJson"/>); any other type
    /// (a test's record) by reflection, where the build still has it.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reflection is only added where the runtime allows it; a trimmed build turns it off and keeps the compiled code alone.")]
    private static IJsonTypeInfoResolver Resolver()
        => JsonSerializer.IsReflectionEnabledByDefault
            ? JsonTypeInfoResolver.Combine(GameJson.Default, new DefaultJsonTypeInfoResolver())
            : GameJson.Default;

    /// <summary>Compact JSON of obj (one key per public field, in declaration order), re-indented by <see cref="FormatJson"/>.</summary>
    public static string SerializeObject(object? obj)
    {
        string compact = obj is null ? "null" : JsonSerializer.Serialize(obj, Options.GetTypeInfo(obj.GetType()));
        return FormatJson(compact);
    }

    /// <summary>A new T read from JSON text.</summary>
    /// <exception cref="JsonException">The text is not JSON of a T.</exception>
    public static T DeserializeObject<T>(string st)
    {
        ArgumentNullException.ThrowIfNull(st);
        return JsonSerializer.Deserialize(st, (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)))
            ?? throw new JsonException($"Expected a JSON object of {typeof(T).Name}, got null.");
    }

    /// <summary>
    /// Re-indents JSON text: a line break after every opening bracket and comma and before every
    /// closing bracket outside strings, four spaces per level, a space after a colon. Text inside
    /// strings and any whitespace already present are copied unchanged.
    /// </summary>
    public static string FormatJson(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var sb = new StringBuilder(str.Length * 2);
        int level = 0;
        bool inString = false;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            switch (c)
            {
                case '{':
                case '[':
                    sb.Append(c);
                    if (!inString)
                    {
                        level++;
                        NewLine(sb, level);
                    }
                    break;
                case '}':
                case ']':
                    if (!inString)
                    {
                        // Unbalanced input must not drive the indentation below zero.
                        if (level > 0) level--;
                        NewLine(sb, level);
                    }
                    sb.Append(c);
                    break;
                case ',':
                    sb.Append(c);
                    if (!inString) NewLine(sb, level);
                    break;
                case ':':
                    sb.Append(c);
                    if (!inString) sb.Append(' ');
                    break;
                case '"':
                    sb.Append(c);
                    if (!IsEscaped(str, i)) inString = !inString;
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A quote is escaped when the run of backslashes right before it is odd.</summary>
    private static bool IsEscaped(string str, int quoteIndex)
    {
        int run = 0;
        for (int j = quoteIndex - 1; j >= 0 && str[j] == '\\'; j--) run++;
        return (run & 1) == 1;
    }

    private static void NewLine(StringBuilder sb, int level)
    {
        sb.Append('\n');
        for (int i = 0; i < level; i++) sb.Append(IndentUnit);
    }
}
