/*
 * Splits a balance simulation into parts, runs each in a child process started from this same
 * program, and gathers the results through JSON files in a temporary folder. Play queues the
 * parts, keeps up to options.Jobs children running and reads the files once every child has
 * succeeded; in a child, PlayPart simulates its one part and writes that part's file. A child gets
 * its settings from the command line and, when the level data is overridden, from a shared data
 * file. Writers and readers form pairs that must agree on key names, array positions and the
 * numeric values of the enums, so change both halves together.
 */
using System.Diagnostics;
using System.Globalization;
using Fennel.Game.Fighters;
using JsonArray = System.Text.Json.Nodes.JsonArray;
using JsonObject = System.Text.Json.Nodes.JsonObject;
using SysJsonNode = System.Text.Json.Nodes.JsonNode;

namespace Fennel.Tools.Bots;

/// <summary>
/// Plays the balance simulation's parts in processes of their own, at once: one for the lines (every
/// course along its lines, the player without allies, the newcomer) and one per simulated player. The
/// game keeps one current world per process, so parts run side by side only as processes; each writes
/// its part as JSON to a file the parent reads back.
/// </summary>
public static class BalanceWorkers
{
    /// <summary>The option that makes the balance command play one part: "lines" or a player's seed.</summary>
    public const string WorkerOption = "--worker";

    /// <summary>Plays the lines and every seed's player in <see cref="BalanceOptions.Jobs"/> processes at a time.</summary>
    public static (List<BalanceSimulation.LineResult> Lines, List<List<BalanceAttempt>> Players) Play(BalanceOptions options, int levels, IReadOnlyList<int> seeds)
    {
        // The fresh GUID gives each call its own folder, so two balance runs at once can't
        // overwrite each other's parts.
        string dir = Path.Combine(Path.GetTempPath(), "fennel-balance-parts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Stays null without overriding level data, and Start then leaves out --level-data.
            // Otherwise the file has to be complete before the first child starts.
            string? data = null;
            if (options.LevelData != null)
            {
                data = Path.Combine(dir, "LevelData.json");
                File.WriteAllText(data, options.LevelData);
            }
            var parts = new List<string> { "lines" };
            parts.AddRange(seeds.Select(s => s.ToString(CultureInfo.InvariantCulture)));
            // Seeds 1 and 2 give lines.json, 1.json and 2.json. Seeds must be distinct: a repeated
            // one throws here as a duplicate key, before any process starts.
            var outputs = parts.ToDictionary(p => p, p => Path.Combine(dir, p + ".json"));
            var pending = new Queue<string>(parts);
            var running = new List<(string Part, Process Process)>();
            while (pending.Count > 0 || running.Count > 0)
            {
                // Tops the running set up to the limit. With Jobs = 3 and seeds 1 to 4, "lines", 1
                // and 2 start first; 3 starts when one of them has been collected.
                while (pending.Count > 0 && running.Count < options.Jobs)
                {
                    string part = pending.Dequeue();
                    running.Add((part, Start(part, outputs[part], options, levels, data)));
                }
                // Takes one exited child per pass. If several have ended, the next passes collect
                // them without sleeping, because the pause comes only when none has exited.
                var done = running.FindIndex(r => r.Process.HasExited);
                if (done < 0)
                {
                    Thread.Sleep(100);
                    continue;
                }
                var (finished, process) = running[done];
                running.RemoveAt(done);
                // Exit code 0 isn't enough: the part's file must exist too, since it is read after
                // the loop.
                if (process.ExitCode != 0 || !File.Exists(outputs[finished]))
                    throw new InvalidOperationException($"balance part {finished} failed (exit {process.ExitCode}); its errors are above");
                process.Dispose();
            }
            var lines = ReadLines(File.ReadAllText(outputs["lines"]));
            // Walks the seeds rather than the order of finishing, so players[i] belongs to
            // seeds[i] however the processes overlapped.
            var players = seeds.Select(s => ReadAttempts(File.ReadAllText(outputs[s.ToString(CultureInfo.InvariantCulture)]))).ToList();
            return (lines, players);
        }
        finally
        {
            // Cleaning up is best effort: a failed delete thrown from here would replace the
            // result or the exception already on its way out.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Process Start(string part, string output, BalanceOptions options, int levels, string? data)
    {
        // Without the shell and without redirection the child shares this console, which is why
        // the failure message can point to errors printed above it.
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            UseShellExecute = false,
        };
        // Run as "dotnet Fennel.Tools.dll" or as the tool's own executable.
        string assembly = typeof(BalanceWorkers).Assembly.Location;
        // The dotnet host needs the assembly path as its first argument; the tool's own executable
        // must get "balance" first instead.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(assembly);
        // ArgumentList quotes each entry itself, so a path with spaces stays one argument.
        // Invariant formatting keeps 0.5 as "0.5" where the local culture would write "0,5".
        foreach (var a in new[]
        {
            "balance", WorkerOption, part, "--out", output, "--levels", levels.ToString(CultureInfo.InvariantCulture),
            "--aim", options.AimError.ToString(CultureInfo.InvariantCulture), "--lift", options.LiftEvery.ToString(CultureInfo.InvariantCulture),
            "--miss", options.MissShare.ToString(CultureInfo.InvariantCulture),
        }) start.ArgumentList.Add(a);
        if (data != null)
        {
            start.ArgumentList.Add("--level-data");
            start.ArgumentList.Add(data);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a balance part");
    }

    /// <summary>Plays one part (as a worker process) and writes it to <paramref name="output"/>.</summary>
    public static void PlayPart(string part, string output, BalanceOptions options)
    {
        // A part other than "lines" must be a seed in plain digits: "7" plays seed 7, while a sign
        // or a space throws.
        string json = part == "lines"
            ? WriteLines(BalanceSimulation.PlayLines(options, options.Levels))
            : WriteAttempts(BalanceSimulation.PlaySeed(options, options.Levels, int.Parse(part, NumberStyles.None, CultureInfo.InvariantCulture)));
        // Written under a temporary name and then renamed, so the final name appears only once the
        // JSON is complete; an interrupted write leaves just the .part file, which the parent
        // doesn't accept.
        File.WriteAllText(output + ".part", json);
        File.Move(output + ".part", output, overwrite: true);
    }

    // ------------------------------------------------------------------ the parts as JSON

    /// <summary>The lines as JSON.</summary>
    public static string WriteLines(IEnumerable<BalanceSimulation.LineResult> lines)
    {
        var array = new JsonArray();
        foreach (var l in lines)
        {
            var runs = new JsonArray();
            foreach (var r in l.Runs) runs.Add(Write(r));
            array.Add(new JsonObject
            {
                ["level"] = l.Level, ["runs"] = runs, ["alone"] = Write(l.WithoutAllies),
                ["newcomer"] = l.Newcomer is { } n ? Write(n) : null,
            });
        }
        return array.ToJsonString();
    }

    /// <summary>The lines read back.</summary>
    public static List<BalanceSimulation.LineResult> ReadLines(string json)
    {
        var list = new List<BalanceSimulation.LineResult>();
        foreach (var l in SysJsonNode.Parse(json)!.AsArray())
        {
            var runs = l!["runs"]!.AsArray().Select(r => ReadRun(r!)).ToList();
            // A missing newcomer is written as JSON null, which the indexer returns as a C# null.
            // The cast gives the conditional its nullable type, as ReadFight returns a plain
            // struct.
            var newcomer = l["newcomer"] is { } n ? ReadFight(n) : (BattleOutcome?)null;
            list.Add(new BalanceSimulation.LineResult((int)l["level"]!, runs, ReadFight(l["alone"]!), newcomer));
        }
        return list;
    }

    /// <summary>A player's goes as JSON.</summary>
    public static string WriteAttempts(IEnumerable<BalanceAttempt> attempts)
    {
        var array = new JsonArray();
        foreach (var a in attempts)
        {
            array.Add(new JsonObject
            {
                ["seed"] = a.Seed, ["run"] = Write(a.Run), ["runLost"] = a.RunLost,
                ["phase"] = new JsonObject
                {
                    ["picked"] = a.Phase.CoinsPicked, ["landed"] = a.Phase.AlliesLanded, ["atBoard"] = a.Phase.CoinsAtBoard,
                    ["bought"] = a.Phase.Bought, ["spare"] = a.Phase.Spare,
                },
                ["planned"] = Write(a.Planned), ["alternative"] = a.Alternative is { } alt ? Write(alt) : null,
                ["videos"] = a.VideoBuys, ["reward"] = a.Reward, ["left"] = a.CoinsLeft, ["perPrice"] = a.RewardPerPrice,
                ["missed"] = a.MergesMissed,
            });
        }
        return array.ToJsonString();
    }

    /// <summary>A player's goes read back.</summary>
    public static List<BalanceAttempt> ReadAttempts(string json)
    {
        var list = new List<BalanceAttempt>();
        foreach (var a in SysJsonNode.Parse(json)!.AsArray())
        {
            var p = a!["phase"]!;
            // The exclamation marks only quiet the compiler: a missing number or flag still throws
            // at its cast. BoardPhase is filled by position, so the order of its keys here must
            // follow its parameters.
            list.Add(new BalanceAttempt
            {
                Seed = (int)a["seed"]!, Run = ReadRun(a["run"]!), RunLost = (bool)a["runLost"]!,
                Phase = new BoardPhase((int)p["picked"]!, (int)p["landed"]!, (double)p["atBoard"]!, (int)p["bought"]!, (int)p["spare"]!),
                Planned = ReadFight(a["planned"]!), Alternative = a["alternative"] is { } alt ? ReadFight(alt) : null,
                VideoBuys = (int)a["videos"]!, Reward = (int)a["reward"]!, CoinsLeft = (double)a["left"]!, RewardPerPrice = (double)a["perPrice"]!,
                MergesMissed = (int)a["missed"]!,
            });
        }
        return list;
    }

    private static JsonObject Write(CourseRun r)
    {
        var hits = new JsonArray();
        // Null hits become an empty array and so come back as an empty list, not null. Each hit is
        // a pair, [X, Y].
        foreach (var h in r.Hits ?? Array.Empty<Vector2>()) hits.Add(new JsonArray(h.X, h.Y));
        return new JsonObject
        {
            ["line"] = (int)r.Line, ["finished"] = r.Finished, ["crowd"] = r.Crowd, ["peak"] = r.Peak, ["joined"] = r.Joined,
            ["coins"] = r.Coins, ["seconds"] = r.Seconds, ["hits"] = hits,
        };
    }

    private static CourseRun ReadRun(SysJsonNode r)
    {
        // Floats are restored by index, 0 for X and 1 for Y, in the order the hits were written.
        var hits = r["hits"]!.AsArray().Select(h => new Vector2((float)h![0]!, (float)h[1]!)).ToList();
        return new CourseRun((CourseLine)(int)r["line"]!, (bool)r["finished"]!, (int)r["crowd"]!, (int)r["peak"]!, (int)r["joined"]!,
            (int)r["coins"]!, (float)r["seconds"]!, hits);
    }

    private static JsonObject Write(BattleOutcome f) => new()
    {
        ["won"] = f.Won, ["decided"] = f.Decided, ["seconds"] = f.Seconds, ["player"] = Write(f.Player), ["enemy"] = Write(f.Enemy),
        ["survivors"] = f.Survivors,
    };

    private static BattleOutcome ReadFight(SysJsonNode f)
        => new((bool)f["won"]!, (bool)f["decided"]!, (float)f["seconds"]!, ReadArmy(f["player"]!), ReadArmy(f["enemy"]!), (int)f["survivors"]!);

    private static JsonArray Write(ArmySummary army)
    {
        var groups = new JsonArray();
        // Each group is a triple of type number, level and count: three fighters of one type at
        // level 2 end in 2, 3. Renumbering CharacterType changes what a stored file means.
        foreach (var (type, level, count) in army.Groups()) groups.Add(new JsonArray((int)type, level, count));
        return groups;
    }

    /// <summary>
    /// Rebuilds the army from the same triples, by position: type, level, count.
    /// </summary>
    private static ArmySummary ReadArmy(SysJsonNode army)
        => ArmySummary.OfGroups(army.AsArray().Select(g => ((CharacterType)(int)g![0]!, (int)g[1]!, (int)g[2]!)));
}
