using System.Diagnostics;
using Xunit.Abstractions;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// Thousands of damaged and hostile files go through the real load path, each placed where it can do the
/// most harm, and then the game saves and loads again. No exception may escape, a load may allocate only
/// in proportion to the file, and the last good save must survive every case.
/// </summary>
public class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>Where the hostile bytes sit and what else is in the data folder.</summary>
    private enum Placement { MainWithGoodBackup, MainAlone, BackupBehindGoodMain, BackupAlone }

    /// <summary>A load may cost a fixed amount plus a bounded multiple of the file; a length taken on trust costs gigabytes.</summary>
    private static long Ceiling(int fileLength) => 2 * 1024 * 1024 + 32L * fileLength;

    private static readonly UserData Good = SaveFiles.Played(1);
    private static readonly byte[] GoodBytes = SaveFiles.Encode(Good);
    private static readonly string ZeroJson = SaveFiles.Json(new UserData());

    public static TheoryData<string> Families => new() { "records", "texts", "truncations", "mutations", "random bytes", "random records" };

    private static List<SaveCase> Family(string name)
    {
        var random = new Random(HostileSaves.Seed);
        return name switch
        {
            "records" => HostileSaves.Records().ToList(),
            "texts" => HostileSaves.Texts().ToList(),
            "truncations" => HostileSaves.Truncations().ToList(),
            "mutations" => HostileSaves.Mutations(random, 2500).ToList(),
            "random bytes" => HostileSaves.RandomBytes(random, 800).ToList(),
            _ => HostileSaves.RandomRecords(random, 1200).ToList(),
        };
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryFileLoadsOrFallsBackAndTheGoodSaveSurvives(string family)
    {
        var cases = Family(family);
        // The hand-made cases go in every place a file can be; the bulk ones take turns.
        bool everyPlace = family is "records" or "texts";
        var failures = new List<string>();
        var allocations = new List<long>();
        int runs = 0, accepted = 0, setAside = 0;
        double perByte = 0; // for files big enough that the fixed cost does not count
        long smallPeak = 0;
        var clock = Stopwatch.StartNew();
        using var bench = new SaveBench();
        for (int i = 0; i < cases.Count && failures.Count < 10; i++)
        {
            for (int p = 0; p < 4; p++)
            {
                if (!everyPlace && p != i % 4) continue;
                var placement = (Placement)p;
                runs++;
                try
                {
                    bool took = Run(bench, cases[i], placement, out long allocated);
                    if (placement is Placement.MainWithGoodBackup or Placement.MainAlone) { if (took) accepted++; else setAside++; }
                    allocations.Add(allocated);
                    if (cases[i].Bytes.Length >= 64 * 1024) perByte = Math.Max(perByte, allocated / (double)cases[i].Bytes.Length);
                    else smallPeak = Math.Max(smallPeak, allocated);
                }
                catch (Exception e)
                {
                    failures.Add($"case {i} \"{cases[i].Name}\" as {placement}: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        clock.Stop();
        allocations.Sort();
        output.WriteLine($"{family}: {cases.Count} files, {runs} runs in {clock.ElapsedMilliseconds} ms; as the main file {accepted} read, {setAside} set aside; " +
            $"load allocation median {allocations[allocations.Count / 2] / 1024.0:F1} KiB, peak {smallPeak / 1024.0:F1} KiB for files under 64 KiB" +
            (perByte > 0 ? $", {perByte:F1} bytes per file byte at most for larger ones (peak {allocations[^1] / 1024.0:F1} KiB)" : ""));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>A sample of the files, each under a good backup, boots the whole game scene, plays a moment and saves.</summary>
    [Fact]
    public void TheWholeGameStartsOnASampleOfTheFiles()
    {
        var sample = new List<SaveCase>(HostileSaves.Records());
        sample.AddRange(HostileSaves.Texts().Where((_, i) => i % 2 == 0));
        foreach (var family in new[] { "truncations", "mutations", "random bytes", "random records" })
            sample.AddRange(Family(family).Where((_, i) => i % 40 == 0));
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        foreach (var c in sample)
        {
            try
            {
                using var h = new GameHarness(x =>
                {
                    File.WriteAllBytes(x.SavePath, c.Bytes);
                    File.WriteAllBytes(x.SavePath + ".bak", GoodBytes);
                });
                h.Step(5);
                Check(h.Game.LevelManager != null, "no level was spawned");
                var r = h.Record;
                AssertSane(r);
                Check(r.boardData.Count == LocalDataManager.BoardCells, "the first-run values were not applied");
                h.Pause();
                Check(SaveFiles.JsonOf(SaveFiles.DecodeFile(h.SavePath)) == SaveFiles.Json(r), "the save does not hold the record");
            }
            catch (Exception e)
            {
                failures.Add($"\"{c.Name}\": {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"whole game: {sample.Count} boots in {clock.ElapsedMilliseconds} ms");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>Places the file, boots, checks the outcome, then saves and boots again. True when the file was taken as the save.</summary>
    private static bool Run(SaveBench bench, SaveCase c, Placement placement, out long allocated)
    {
        bench.Clear();
        switch (placement)
        {
            case Placement.MainWithGoodBackup: File.WriteAllBytes(bench.MainPath, c.Bytes); File.WriteAllBytes(bench.BackupPath, GoodBytes); break;
            case Placement.MainAlone: File.WriteAllBytes(bench.MainPath, c.Bytes); break;
            case Placement.BackupBehindGoodMain: File.WriteAllBytes(bench.MainPath, GoodBytes); File.WriteAllBytes(bench.BackupPath, c.Bytes); break;
            case Placement.BackupAlone: File.WriteAllBytes(bench.BackupPath, c.Bytes); break;
        }

        var record = bench.Boot();
        allocated = bench.LastBootAllocation;
        Check(allocated <= Ceiling(c.Bytes.Length), $"the load of {c.Bytes.Length} bytes allocated {allocated} bytes");
        var files = bench.Snapshot();
        byte[]? main = files.GetValueOrDefault("Fennel.qor");
        byte[]? backup = files.GetValueOrDefault("Fennel.qor.bak");
        byte[]? corrupt = files.GetValueOrDefault("Fennel.qor.corrupt");
        Check(main != null, "there is no save file after the boot");
        Check(!files.Keys.Any(k => k.EndsWith(".tmp", StringComparison.Ordinal)), "a temporary file was left behind");
        AssertSane(record);

        bool took;
        switch (placement)
        {
            case Placement.MainWithGoodBackup:
            case Placement.MainAlone:
                took = corrupt == null;
                if (took)
                {
                    Check(c.Expect != Verdict.Reject, "a file that must be refused was read");
                    Check(main!.AsSpan().SequenceEqual(c.Bytes), "a file that was read was changed");
                }
                else
                {
                    Check(c.Expect != Verdict.Accept, "a file that must be read was set aside");
                    Check(corrupt!.AsSpan().SequenceEqual(c.Bytes), "the file set aside does not hold the exact bad bytes");
                    Check(bench.Warnings.Any(w => w.Message.Contains("could not be read")), "no warning says why the file was set aside");
                    string expected = placement == Placement.MainWithGoodBackup ? SaveFiles.Json(Good) : ZeroJson;
                    Check(SaveFiles.Json(record) == expected, "the fallback record is not the backup (or a new game)");
                    Check(SaveFiles.JsonOf(SaveFiles.Decode(main!)) == expected, "the repaired save file does not hold the fallback record");
                }
                if (placement == Placement.MainWithGoodBackup)
                    Check(backup != null && backup.AsSpan().SequenceEqual(GoodBytes), "the good backup was changed or lost");
                break;

            case Placement.BackupBehindGoodMain:
                took = false;
                Check(corrupt == null, "a good save file was set aside");
                Check(SaveFiles.Json(record) == SaveFiles.Json(Good), "the good save file was not the one read");
                Check(main!.AsSpan().SequenceEqual(GoodBytes), "the good save file was changed");
                CheckBackup(bench, c, files, readable: null);
                break;

            default:
                took = bench.Warnings.Any(w => w.Message.Contains("restored it from the backup"));
                CheckBackup(bench, c, files, readable: took);
                if (!took) Check(SaveFiles.Json(record) == ZeroJson, "an unreadable backup did not lead to a new game");
                break;
        }

        // The game plays on, saves, and the next start reads back exactly what it saved, with the previous save as backup.
        if (record.boardData.Count == 0) FirstRun(record); // what the data owner does on a first run
        record.rangeCost = Saturating.RaisePrice(record.rangeCost, 1); // as a purchase would: a price at its bound stays there
        record.LevelData.Add("played");
        string saved = SaveFiles.Json(record);
        byte[] before = File.ReadAllBytes(bench.MainPath);
        byte[]? backupBefore = File.Exists(bench.BackupPath) ? File.ReadAllBytes(bench.BackupPath) : null;
        bool repaired = bench.Warnings.Any(w => w.Message.StartsWith("Saved ", StringComparison.Ordinal) || w.Message.StartsWith("Coin balance", StringComparison.Ordinal) || w.Message.StartsWith("Level reward", StringComparison.Ordinal));
        Check(repaired == LocalDataManager.BackupKeptThisRun, "a repaired record did not keep the backup for the run, or a clean one did");
        bench.Pause();
        Check(!bench.Errors.Any(), "saving logged an error: " + string.Join("; ", bench.Errors.Select(e => e.Message)));
        if (repaired)
            // The backup may hold what the repair gave up, so it stays as it was.
            Check(backupBefore == null ? !File.Exists(bench.BackupPath) : File.ReadAllBytes(bench.BackupPath).AsSpan().SequenceEqual(backupBefore), "a save after a repaired load changed the backup");
        else
            Check(File.ReadAllBytes(bench.BackupPath).AsSpan().SequenceEqual(before), "the save before the last one is not the backup");
        var again = bench.Boot();
        Check(SaveFiles.Json(again) == saved, "the next start did not read back what was saved");
        return took;
    }

    /// <summary>
    /// A backup is left exactly as it was when it is read (or, behind a good save, when it decodes); one that
    /// cannot be read is set aside byte for byte with a warning, never left to be overwritten unseen.
    /// </summary>
    private static void CheckBackup(SaveBench bench, SaveCase c, SortedDictionary<string, byte[]?> files, bool? readable)
    {
        byte[]? backup = files.GetValueOrDefault("Fennel.qor.bak");
        byte[]? aside = files.GetValueOrDefault("Fennel.qor.bak.corrupt");
        bool setAside = aside != null;
        if (readable == true) Check(!setAside, "a backup that was read was set aside");
        if (readable == false && !setAside) Check(false, "an unreadable backup was not set aside");
        if (setAside)
        {
            Check(c.Expect != Verdict.Accept, "a backup that must be read was set aside");
            Check(aside!.AsSpan().SequenceEqual(c.Bytes), "the backup set aside does not hold its exact bytes");
            Check(bench.Warnings.Any(w => w.Message.Contains("backup could not be read")), "no warning says why the backup was set aside");
        }
        else
        {
            Check(c.Expect != Verdict.Reject, "a backup that must be refused was kept");
            Check(backup != null && backup.AsSpan().SequenceEqual(c.Bytes), "the backup was changed while being read");
        }
    }

    private static void FirstRun(UserData d)
    {
        var first = DataManager.FirstRun();
        d.boardData = first.boardData;
        d.characterType = first.characterType;
        d.currentLevel = first.currentLevel;
        d.CoinComplete = first.CoinComplete;
        d.meleeCost = first.meleeCost;
        d.rangeCost = first.rangeCost;
        d.meleeLock = first.meleeLock;
        d.rangeLock = first.rangeLock;
    }

    /// <summary>What every record in the game's hands must satisfy, however odd the file was.</summary>
    private static void AssertSane(UserData d)
    {
        Check(d.LevelData != null && d.boardData != null && d.characterType != null && d.meleeLock != null && d.rangeLock != null, "a list is null");
        Check(double.IsFinite(d.coin) && float.IsFinite(d.CoinComplete), $"a number is not finite (coin {d.coin}, reward {d.CoinComplete})");
        if (d.boardData!.Count == 0) return; // a first run: the first-run values replace the tables
        Check(d.boardData.Count == LocalDataManager.BoardCells && d.characterType!.Count == LocalDataManager.BoardCells, "the board tables do not fit the board");
        Check(d.meleeLock!.Count == LocalDataManager.FighterLevels && d.rangeLock!.Count == LocalDataManager.FighterLevels, "the lock tables do not fit the levels");
        Check(d.boardData.All(v => v >= -1 && v < LocalDataManager.FighterLevels), "a board cell holds an impossible level");
        Check(d.characterType!.All(v => v is 0 or 1), "a board cell holds an impossible type");
        Check(d.currentLevel >= 1, $"level {d.currentLevel}");
    }

    private static void Check(bool condition, string failure)
    {
        if (!condition) throw new CaseFailed(failure);
    }

    private sealed class CaseFailed(string message) : Exception(message);
}
