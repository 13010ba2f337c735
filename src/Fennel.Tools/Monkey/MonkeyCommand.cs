using System.Globalization;

namespace Fennel.Tools.Monkey;

/// <summary>
/// `monkey --levels N --seed S`: plays the headless game the way people do (see <see cref="MonkeyPlayer"/>),
/// prints each kind of fault once, with the seed and step that reproduce it, then a count of every
/// kind, and last <c>monkey: L levels, A actions, K kills, S stuck, B broken, E exceptions</c>.
/// Exit 1 when S, B or E is not 0.
/// </summary>
public static class MonkeyCommand
{
    private const string Usage = "usage: monkey [--levels N] [--seed S] [--steps A] [--trace FROM] [--fill F] [--kills P]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var settings = new MonkeySettings { Output = output };
        if (!Parse(args, settings, out var problem))
        {
            errors.WriteLine("monkey: " + problem);
            errors.WriteLine(Usage);
            return 64;
        }
        return Play(settings).Clean ? 0 : 1;
    }

    /// <summary>Runs the monkey with these settings and prints its report to the settings' output.</summary>
    public static MonkeySummary Play(MonkeySettings settings)
    {
        var output = settings.Output;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {settings.Levels} levels, seed {settings.Seed}, ad fill {settings.FillRate:0.##}, kill chance {settings.KillChance:0.###} per action"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        MonkeySummary summary;
        using (var player = new MonkeyPlayer(settings))
        {
            summary = player.Run();
            clock.Stop();
            foreach (var f in player.Findings.All)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"monkey: {f.Count,5} x {MonkeyFindings.Label(f.Kind),-9} first at step {f.Step}: {f.Message}"));
            var (start, end) = player.Memory;
            string memory = start < 0 ? "not measured" : string.Create(CultureInfo.InvariantCulture, $"{start / 1048576.0:F1} -> {end / 1048576.0:F1} MB");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"monkey: {player.Frames} frames, {player.Seconds:F0} s of play in {clock.Elapsed.TotalSeconds:F1} s, {player.Restarts} fresh boots, memory {memory}"));
        }
        output.WriteLine(summary.Line);
        return summary;
    }

    /// <summary>Reads the options; false with a reason for an unknown option or a value out of range.</summary>
    public static bool Parse(string[] args, MonkeySettings settings, out string problem)
        => OptionPairs.Read(args, (name, value) =>
        {
            switch (name)
            {
                case "--levels" when OptionPairs.Levels(value, out int n): settings.Levels = n; return true;
                case "--seed" when OptionPairs.Seed(value, out int s): settings.Seed = s; return true;
                case "--steps" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long a) && a >= 1:
                    settings.MaxActions = a;
                    return true;
                case "--trace" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long t):
                    settings.TraceFrom = t;
                    return true;
                case "--fill" when OptionPairs.Share(value, out double f): settings.FillRate = (float)f; return true;
                case "--kills" when OptionPairs.Share(value, out double k): settings.KillChance = k; return true;
                default: return false;
            }
        }, out problem);
}
