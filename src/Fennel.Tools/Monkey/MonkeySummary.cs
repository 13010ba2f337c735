using System.Globalization;

namespace Fennel.Tools.Monkey;

/// <summary>The totals of one monkey run.</summary>
public sealed record MonkeySummary(int Levels, long Actions, int Kills, int Stuck, int Broken, int Exceptions)
{
    /// <summary>The run found no fault.</summary>
    public bool Clean => Stuck == 0 && Broken == 0 && Exceptions == 0;

    /// <summary>The last line the command prints.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"monkey: {Levels} levels, {Actions} actions, {Kills} kills, {Stuck} stuck, {Broken} broken, {Exceptions} exceptions");
}
