using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.Json;

namespace Fennel.Engine;

/// <summary>
/// A read-only JSON tree that forgives what hand-edited level data gets wrong: a missing key, a wrong index
/// or a number written as a string all read as the null node or as 0 instead of throwing.
/// </summary>
public sealed class JsonNode
{
    private enum Kind { Null, Object, Array, Leaf }

    /// <summary>How deep containers may nest; deeper text is rejected rather than risking the stack.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly ReadOnlyCollection<JsonNode> NoChildren = new(Array.Empty<JsonNode>());
    private static readonly ReadOnlyCollection<string> NoKeys = new(Array.Empty<string>());

    private readonly Kind _kind;
    private readonly ReadOnlyCollection<JsonNode> _children;
    private readonly ReadOnlyCollection<string> _keys;
    private readonly Dictionary<string, JsonNode>? _byKey;

    /// <summary>The node every failed lookup returns; also what a JSON null reads as.</summary>
    public static JsonNode Null { get; } = new(Kind.Null, "", NoChildren, NoKeys, null);

    private JsonNode(Kind kind, string value, ReadOnlyCollection<JsonNode> children,
        ReadOnlyCollection<string> keys, Dictionary<string, JsonNode>? byKey)
    {
        _kind = kind;
        Value = value;
        _children = children;
        _keys = keys;
        _byKey = byKey;
    }

    /// <summary>Reads a whole JSON text; throws <see cref="JsonNodeException"/> when it is malformed.</summary>
    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            return From(document.RootElement);
        }
        catch (JsonException e)
        {
            long line = e.LineNumber is long l ? l + 1 : 0;
            long column = e.BytePositionInLine is long c ? c + 1 : 0;
            string where = line > 0 ? $" at line {line}, byte {column}" : "";
            throw new JsonNodeException($"Malformed JSON{where}: {e.Message}", e) { Line = line, Column = column };
        }
        catch (ArgumentException e)
        {
            // Lone surrogates in the text cannot be turned into UTF-8 for the reader.
            throw new JsonNodeException($"Malformed JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // A string escape that names half a surrogate pair cannot become a .NET string.
            throw new JsonNodeException($"Malformed JSON: {e.Message}", e);
        }
    }

    private static JsonNode From(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var children = new List<JsonNode>();
                var keys = new List<string>();
                var byKey = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    var child = From(property.Value);
                    children.Add(child);
                    keys.Add(property.Name);
                    byKey[property.Name] = child; // a repeated key: the last one wins, as in most readers
                }
                return new JsonNode(Kind.Object, "", children.AsReadOnly(), keys.AsReadOnly(), byKey);
            }
            case JsonValueKind.Array:
            {
                var children = new List<JsonNode>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray()) children.Add(From(item));
                return new JsonNode(Kind.Array, "", children.AsReadOnly(), NoKeys, null);
            }
            case JsonValueKind.String:
                return Leaf(element.GetString() ?? "");
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False:
                return Leaf(element.GetRawText());
            default:
                return Null;
        }
    }

    private static JsonNode Leaf(string value) => new(Kind.Leaf, value, NoChildren, NoKeys, null);

    /// <summary>The member with this key, or the null node when absent or when this is not an object.</summary>
    public JsonNode this[string key]
        => key is not null && _byKey is not null && _byKey.TryGetValue(key, out var child) ? child : Null;

    /// <summary>The element (or, on an object, the member in document order) at this position, or the null node.</summary>
    public JsonNode this[int index] => (uint)index < (uint)_children.Count ? _children[index] : Null;

    /// <summary>Elements of an array or members of an object; 0 for anything else.</summary>
    public int Count => _children.Count;

    /// <summary>True for the null node: a JSON null, a missing key or index.</summary>
    public bool IsNull => _kind == Kind.Null;

    /// <summary>True for a JSON array.</summary>
    public bool IsArray => _kind == Kind.Array;

    /// <summary>True for a JSON object.</summary>
    public bool IsObject => _kind == Kind.Object;

    /// <summary>The text of a string, the raw text of a number or boolean, "" for null and containers.</summary>
    public string Value { get; }

    /// <summary>
    /// The value as a whole number read from its text, truncated toward zero and clamped to the int range;
    /// 0 when missing, not a number or NaN.
    /// </summary>
    public int AsInt
    {
        get
        {
            if (!TryReadNumber(out double d) || double.IsNaN(d)) return 0;
            d = Math.Truncate(d);
            if (d >= int.MaxValue) return int.MaxValue;
            if (d <= int.MinValue) return int.MinValue;
            return (int)d;
        }
    }

    /// <summary>The value as a float read from its text, clamped to the finite float range; 0 when missing, not a number or NaN.</summary>
    public float AsFloat
    {
        get
        {
            if (!TryReadNumber(out double d) || double.IsNaN(d)) return 0f;
            if (d >= float.MaxValue) return float.MaxValue;
            if (d <= -float.MaxValue) return -float.MaxValue;
            return (float)d;
        }
    }

    /// <summary>Elements of an array or member values of an object in document order; empty for anything else.</summary>
    public IEnumerable<JsonNode> Children => _children;

    /// <summary>Member names of an object in document order; empty for anything else.</summary>
    public IEnumerable<string> Keys => _keys;

    private bool TryReadNumber(out double value)
    {
        value = 0;
        return _kind == Kind.Leaf
            && double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The value text, so a node can be dropped into a log line.</summary>
    public override string ToString() => Value;
}
