/*
 * Picks one headless tool from the first word of the command line and returns the process's exit
 * status. Main only supplies the console's two writers; Run tests the global help and version
 * words, then looks the word up in the Commands table, then checks for a request for that
 * command's help, and last calls the command with its own name cut off. The same table feeds both
 * the dispatch and the help text, so a new entry is callable and listed at once. Run itself
 * answers 0 for help and version, 2 for an empty command line and 64 for an unknown word;
 * otherwise the command's own number is passed on.
 */
using Fennel.Engine;
using Fennel.Tools.Autoplay;
using Fennel.Tools.Balance;
using Fennel.Tools.Bench;
using Fennel.Tools.Monkey;

namespace Fennel.Tools;

/// <summary>Headless commands for measuring and soak-testing the game: bench, autoplay, balance, monkey.</summary>
public static class Program
{
    /// <summary>
    /// Run gets the arguments after the command's name, and its result becomes the exit status. The
    /// other three are only printed: nothing here checks arguments against them, so an option
    /// changed in a command has to be changed in its entry by hand. Options holds finished lines
    /// whose columns are lined up with spaces.
    /// </summary>
    private sealed record Command(Func<string[], int> Run, string Help, string Usage, string[] Options);

    /// <summary>
    /// Keys are compared exactly, so "Bench" is unknown while "bench" runs. The index form of the
    /// initialiser lets a repeated key silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Command> Commands = new()
    {
        ["bench"] = new(BenchCommand.Run, "frame-time and allocation budgets of the run, the fight and a level spawn",
            "bench [--quick] [--only NAME]",
            new[]
            {
                "--quick        a few frames per scenario, to check that it runs",
                "--only NAME    only the scenarios whose name contains NAME",
            }),
        ["autoplay"] = new(AutoplayCommand.Run, "a bot plays many levels through real pointer input",
            "autoplay [--levels N] [--seed S] [--fill F] [--blunder P] [--rush P]",
            new[]
            {
                "--levels N     level attempts to play (default 200)",
                "--seed S       seed of the game's and the bot's random choices (default 1)",
                "--fill F       share of ad requests the stand-in network fills, 0 to 1 (default 0.3)",
                "--blunder P    chance that a run ignores the path, 0 to 1 (default 0.1)",
                "--rush P       chance of fighting at once without buying, 0 to 1 (default 0.1)",
            }),
        ["balance"] = new(BalanceCommand.Run, "plays every level's course and fight headless and checks the difficulty curve",
            BalanceCommand.Usage,
            new[]
            {
                "--markdown     print the table as Markdown",
                "--levels N     play the first N levels (past the level data's end with the army rule's armies)",
                "--seeds S      simulated players that make up the expected player (default 5)",
                "--jobs J       processes to play them in at once (default: one per player and one for the lines, at most half the cores)",
                "--aim UNITS    how far a player's aim swings beside the bot path (default 1.1)",
                "--lift SECONDS how often a player lifts the finger (default 3; 0: never)",
                "--miss SHARE   share of board phases with a merge overlooked (default 0.15)",
                "--chart PNG    draw the curve (power of both sides, crowd kept) into PNG",
                "--runs JSON    write every course run (crowd, hits and where) to JSON",
                "--tune FILE    write level data tuned to the expected player to FILE",
                "--check-courses FILE  try the ways of making every course past 24 (to --levels, default 200) and write the ones whose bot path keeps its crowd to FILE",
            }),
        ["monkey"] = new(MonkeyCommand.Run, "plays like people do: random presses, Escape, double taps, kills",
            "monkey [--levels N] [--seed S] [--steps A] [--trace FROM] [--fill F] [--kills P]",
            new[]
            {
                "--levels N     levels to see end, retries included (default 20)",
                "--seed S       seed of every choice, the game's random numbers and the ad fills (default 1)",
                "--steps A      stop after A actions even if the levels are not done",
                "--trace FROM   print every action from step FROM on, with the game's phase",
                "--fill F       share of ad requests the stand-in network fills, 0 to 1 (default 0.5)",
                "--kills P      chance that an action is a kill and a fresh boot from the files (default 0.005)",
            }),
        ["pack"] = new(Pack.PackCommand.Run, "publishes the game for Linux, Windows and macOS and packs each build for players",
            "pack [--out DIR] [--only RID]",
            new[]
            {
                "--out DIR      where the builds and their archives go (default out/ in the repository)",
                "--only RID     just this platform: linux-x64, win-x64, osx-arm64 or osx-x64 (may be repeated)",
            }),
        ["icons"] = new(Icons.IconsCommand.Run, "remakes the Windows .ico and macOS .icns from the game's 256 px picture",
            "icons [--assets DIR]",
            new[]
            {
                "--assets DIR   the folder with fennel.png, where the icons are written (default src/Fennel.Desktop/Assets)",
            }),
    };

    /// <summary>
    /// The writers reach only what this class prints; a command is handed its arguments alone.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line; help and the version go to <paramref name="output"/>, usage mistakes to <paramref name="error"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Nothing was asked for, so the help goes to the error writer with status 2: a script that
        // lost its arguments sees a failure, and its piped output stays empty.
        if (args.Length == 0)
        {
            error.Write(Help());
            return 2;
        }
        // These words are tested before the table, so an entry named "help" would never be
        // reached. Later arguments are ignored here: "--help bench" prints the whole help.
        switch (args[0])
        {
            case "--help" or "-h" or "help":
                output.Write(Help());
                return 0;
            case "--version":
                output.WriteLine("Fennel.Tools " + BuildVersion.Of(typeof(Program).Assembly));
                return 0;
        }
        // Status 64 tells a mistyped command from an empty command line, which gives 2.
        if (!Commands.TryGetValue(args[0], out var command))
        {
            error.WriteLine($"Fennel.Tools: unknown command or option '{args[0]}' (--help lists them)");
            error.Write(Help());
            return 64;
        }
        // The request counts anywhere after the command's name, so "bench --only --help" prints
        // help and runs nothing. The bare word "help" is not taken here and goes on to the
        // command.
        if (args.Length > 1 && args[1..].Any(a => a is "--help" or "-h"))
        {
            output.Write(CommandHelp(args[0], command));
            return 0;
        }
        // The range makes a new array without the name: "monkey --levels 5" hands over "--levels"
        // and "5".
        return command.Run(args[1..]);
    }

    /// <summary>The usage, every command and every command's options.</summary>
    public static string Help()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("usage: Fennel.Tools <command> [options]");
        text.AppendLine("       Fennel.Tools --help | --version");
        text.AppendLine();
        text.AppendLine("Commands:");
        // Names are padded to nine columns, which fits "autoplay" with its eight letters. A longer
        // name would not be cut but would push its text out of line.
        foreach (var (name, c) in Commands) text.AppendLine($"  {name,-9} {c.Help}");
        foreach (var (name, c) in Commands)
        {
            text.AppendLine();
            // Append and not AppendLine, because the block already ends with a line break; the
            // empty line before it is what separates the commands.
            text.Append(CommandHelp(name, c));
        }
        text.AppendLine();
        text.AppendLine("  -h, --help     print this help (after a command: that command's) and exit");
        text.AppendLine("  --version      print the version and exit");
        return text.ToString();
    }

    /// <summary>
    /// Shared by the full help and by "&lt;command&gt; --help", so both show the same text for a
    /// command.
    /// </summary>
    private static string CommandHelp(string name, Command command)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine($"usage: Fennel.Tools {command.Usage}");
        text.AppendLine($"  {command.Help}");
        foreach (var option in command.Options) text.AppendLine("  " + option);
        return text.ToString();
    }
}
