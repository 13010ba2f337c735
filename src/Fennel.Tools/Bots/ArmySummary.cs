using System.Globalization;
using System.Text;
using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Tools.Bots;

/// <summary>
/// An army in numbers: how many fighters of each type and level, and the sums of their combat health
/// and attack. Its strength is the geometric mean of the two sums, so that n equal fighters are n
/// times as strong as one, and a side that deals twice the damage and has twice the health is twice
/// as strong.
/// </summary>
public sealed class ArmySummary
{
    private readonly int[,] _counts = new int[2, LocalDataManager.FighterLevels];

    /// <summary>Number of fighters.</summary>
    public int Count { get; private set; }
    /// <summary>Sum of the fighters' combat health.</summary>
    public double Health { get; private set; }
    /// <summary>Sum of the fighters' combat attack (damage per second, one attack a second).</summary>
    public double Attack { get; private set; }
    /// <summary>sqrt(Health × Attack).</summary>
    public double Strength => Math.Sqrt(Health * Attack);

    /// <summary>The summary of the given fighters.</summary>
    public static ArmySummary Of(IEnumerable<(CharacterType Type, int Level)> fighters)
    {
        var s = new ArmySummary();
        foreach (var (type, level) in fighters) s.Add(type, level);
        return s;
    }

    /// <summary>Counts one more fighter.</summary>
    public void Add(CharacterType type, int level)
    {
        int l = Math.Clamp(level, 0, LocalDataManager.FighterLevels - 1);
        _counts[type == CharacterType.Melee ? 0 : 1, l]++;
        var stats = CharacterStats.Combat(type, l);
        Health += stats.Health;
        Attack += stats.Attack;
        Count++;
    }

    /// <summary>The army as groups of equal fighters, melee first, lowest level first.</summary>
    public IEnumerable<(CharacterType Type, int Level, int Count)> Groups()
    {
        for (int t = 0; t < 2; t++)
            for (int l = 0; l < LocalDataManager.FighterLevels; l++)
                if (_counts[t, l] > 0) yield return (t == 0 ? CharacterType.Melee : CharacterType.Range, l, _counts[t, l]);
    }

    /// <summary>The army of the given groups of equal fighters.</summary>
    public static ArmySummary OfGroups(IEnumerable<(CharacterType Type, int Level, int Count)> groups)
    {
        var s = new ArmySummary();
        foreach (var (type, level, count) in groups)
            for (int i = 0; i < count; i++) s.Add(type, level);
        return s;
    }

    /// <summary>Fighters of one type and level.</summary>
    public int CountOf(CharacterType type, int level) => _counts[type == CharacterType.Melee ? 0 : 1, level];

    /// <summary>
    /// The army written as type letter and level index, strongest first, e.g. "M3 M1x2 R0"
    /// (M melee, R range; x2 for two equal fighters).
    /// </summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        for (int t = 0; t < 2; t++)
        {
            for (int l = LocalDataManager.FighterLevels - 1; l >= 0; l--)
            {
                int n = _counts[t, l];
                if (n == 0) continue;
                if (sb.Length > 0) sb.Append(' ');
                sb.Append(t == 0 ? 'M' : 'R').Append(l.ToString(CultureInfo.InvariantCulture));
                if (n > 1) sb.Append('x').Append(n.ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.Length == 0 ? "-" : sb.ToString();
    }
}
