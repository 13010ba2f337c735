using Fennel.Tools.Monkey;

namespace Fennel.Tools;

/// <summary>Headless commands for measuring and soak-testing the game: bench, autoplay, balance, monkey.</summary>
public static class Program
{
    private static readonly Dictionary<string, (Func<string[], int> Run, string Help)> Commands = new()
    {
        ["bench"] = (BenchCommand.Run, "frame-time and allocation budgets of the run, the fight and a level spawn"),
        ["autoplay"] = (AutoplayCommand.Run, "a bot plays many levels through real pointer input (--levels N)"),
        ["balance"] = (BalanceCommand.Run, "simulates the economy and the battles of every level"),
        ["monkey"] = (MonkeyCommand.Run, "plays like people do: random presses, Escape, double taps, kills (--levels N --seed S)"),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Fennel.Tools <command> [options]");
            foreach (var (name, c) in Commands) Console.Error.WriteLine($"  {name,-9} {c.Help}");
            return args.Length == 0 ? 2 : 64;
        }
        return command.Run(args[1..]);
    }
}
