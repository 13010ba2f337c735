using System.Globalization;

namespace Fennel.Tools.Monkey;

/// <summary>
/// The ledger of faults: every occurrence is counted, and each kind of fault is printed once, the
/// first time, with the seed and the step that reproduce it.
/// </summary>
public sealed class MonkeyFindings
{
    private readonly Dictionary<string, Finding> _byKey = new(StringComparer.Ordinal);
    private readonly List<Finding> _inOrder = new();
    private readonly TextWriter _out;
    private readonly int _seed;

    public MonkeyFindings(TextWriter output, int seed)
    {
        _out = output;
        _seed = seed;
    }

    /// <summary>What led up to a finding (the last actions), added to the printed line.</summary>
    public Func<string>? Context { get; set; }

    /// <summary>Stuck episodes (each one ended by a restart).</summary>
    public int Stuck { get; private set; }
    /// <summary>Broken invariants, every occurrence.</summary>
    public int Broken { get; private set; }
    /// <summary>Exceptions, every occurrence.</summary>
    public int Exceptions { get; private set; }

    /// <summary>The kinds of fault seen, in the order they first happened.</summary>
    public IReadOnlyList<Finding> All => _inOrder;

    /// <summary>Counts an occurrence; prints it when its key is new. Returns true for a new kind of fault.</summary>
    public bool Report(FindingKind kind, string key, string message, long step, long frame)
    {
        switch (kind)
        {
            case FindingKind.Stuck: Stuck++; break;
            case FindingKind.Broken: Broken++; break;
            default: Exceptions++; break;
        }
        string fullKey = kind + ":" + key;
        if (_byKey.TryGetValue(fullKey, out var seen))
        {
            seen.Count++;
            return false;
        }
        string context = Context?.Invoke() ?? "";
        if (context.Length > 0) message += " [after: " + context + "]";
        var finding = new Finding(kind, key, message, step, frame);
        _byKey[fullKey] = finding;
        _inOrder.Add(finding);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {Label(kind)} (seed {_seed}, step {step}, frame {frame}): {message}"));
        return true;
    }

    /// <summary>True when a fault with this kind and key was seen.</summary>
    public bool Saw(FindingKind kind, string key) => _byKey.ContainsKey(kind + ":" + key);

    public static string Label(FindingKind kind) => kind switch
    {
        FindingKind.Stuck => "STUCK",
        FindingKind.Broken => "BROKEN",
        _ => "EXCEPTION",
    };
}
