using Fennel.Game.Save;
using Xunit.Abstractions;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// The process dies at every step of every write the save makes: after each byte of the temporary file
/// (0 to its whole length), before each rename, and so also between the backup copy and the final
/// rename. The next start must read exactly the old record or exactly the new one, never a mix, never
/// a new game.
/// </summary>
public class InterruptedSaveTests(ITestOutputHelper output)
{
    private static readonly UserData Older = SaveFiles.Played(11);
    private static readonly UserData Old = SaveFiles.Played(12);
    private static readonly UserData New = SaveFiles.Played(13);

    private static readonly EnumerationOptions AllFiles = new() { AttributesToSkip = 0 };

    [Fact]
    public void ACrashAtAnyPointOfASaveLeavesTheOldOrTheNewRecord()
    {
        using var bench = new SaveBench();
        byte[] older = SaveFiles.Encode(Older), old = SaveFiles.Encode(Old), @new = SaveFiles.Encode(New);
        Place(bench, old, older);
        bench.Boot();
        LocalDataManager.Instance.userData = Clone(New);
        long total = SaveRepairTests.SaveStepCount(bench);
        // The backup is a copy of the old file, then the new file follows; each ends with a rename.
        Assert.Equal(old.Length + 1 + @new.Length + 1, total);
        int oldReads = 0, newReads = 0;

        for (long k = 0; k <= total; k++)
        {
            Place(bench, old, older);
            bench.Boot();
            LocalDataManager.Instance.userData = Clone(New);
            bool crashed = Crashes(() => bench.Pause(), k);
            string where = Describe(k, old.Length, @new.Length);
            Assert.Equal(k < total, crashed);
            if (crashed) Assert.Equal(PartialLength(k, old.Length), LeftoverLength(bench));

            var read = bench.Boot();

            // The save file itself is never the one damaged: it is only ever replaced whole.
            Assert.False(File.Exists(bench.CorruptPath), $"crash {where}: the save file was found damaged");
            bool renamed = k == total; // only the final rename makes the new save the save
            Assert.True(SaveFiles.Json(read) == SaveFiles.Json(renamed ? New : Old), $"crash {where}: read the wrong record");
            bool backedUp = k > old.Length; // the backup's rename has happened
            Assert.True(SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.BackupPath)) == SaveFiles.Json(backedUp ? Old : Older),
                $"crash {where}: the backup is not the save before");
            if (renamed) newReads++; else oldReads++;

            // Playing on after the crash: the next save and start work as usual.
            read.coin += 1;
            string expected = SaveFiles.Json(read);
            bench.Pause();
            Assert.True(SaveFiles.Json(bench.Boot()) == expected, $"crash {where}: the save after the crash did not read back");
        }
        output.WriteLine($"{total + 1} crash points: {oldReads} left the old record, {newReads} the new one");
    }

    [Fact]
    public void ACrashAtAnyPointOfTheRepairAfterABadFileStillFindsTheBackup()
    {
        using var bench = new SaveBench();
        byte[] good = SaveFiles.Encode(Old), bad = [.. good[..100], 0x00, .. good[101..]];
        Assert.Null(SaveFiles.Decode(bad));
        long total = good.Length + 1;

        for (long k = 0; k <= total; k++)
        {
            bench.Clear();
            File.WriteAllBytes(bench.MainPath, bad);
            File.WriteAllBytes(bench.BackupPath, good);
            bool crashed = Crashes(() => bench.Boot(new WriteInterruption(k)), long.MaxValue);
            Assert.Equal(k < total, crashed);

            var read = bench.Boot();

            Assert.True(SaveFiles.Json(read) == SaveFiles.Json(Old), $"crash after {k} of {total} steps: read the wrong record");
            Assert.Equal(bad, File.ReadAllBytes(bench.CorruptPath));
            Assert.Equal(good, File.ReadAllBytes(bench.BackupPath));
            Assert.Equal(good, File.ReadAllBytes(bench.MainPath));
        }
        output.WriteLine($"{total + 1} crash points in the repair from the backup");
    }

    [Fact]
    public void ACrashAtAnyPointOfTheFirstWriteStartsANewGameAgain()
    {
        using var bench = new SaveBench();
        int length = SaveFiles.Encode(new UserData()).Length;
        string fresh = SaveFiles.Json(new UserData());

        for (long k = 0; k <= length + 1; k++)
        {
            bench.Clear();
            bool crashed = Crashes(() => bench.Boot(new WriteInterruption(k)), long.MaxValue);
            Assert.Equal(k <= length, crashed);

            Assert.Equal(fresh, SaveFiles.Json(bench.Boot()));
            Assert.Equal(fresh, SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.MainPath)));
        }
        output.WriteLine($"{length + 2} crash points in the first write");
    }

    /// <summary>Runs the action with writes stopped after <paramref name="steps"/> steps (unless it sets its own); true if the process "died".</summary>
    private static bool Crashes(Action action, long steps)
    {
        using var crash = steps != long.MaxValue ? Storage.Interrupt(new WriteInterruption(steps)) : default(WriteInterruption.Scope?);
        try
        {
            action();
            return false;
        }
        catch (WriteInterruption.CrashException)
        {
            return true;
        }
    }

    private static void Place(SaveBench bench, byte[] main, byte[] backup)
    {
        bench.Clear();
        File.WriteAllBytes(bench.MainPath, main);
        File.WriteAllBytes(bench.BackupPath, backup);
    }

    private static UserData Clone(UserData d) => JsonTool.DeserializeObject<UserData>(SaveFiles.Json(d));

    /// <summary>The bytes the crash leaves in the temporary file it was writing.</summary>
    private static long PartialLength(long k, int backupLength) => k <= backupLength ? k : k - backupLength - 1;

    private static long LeftoverLength(SaveBench bench)
    {
        var temps = Directory.GetFiles(bench.Dir, "*.tmp", AllFiles);
        Assert.Single(temps);
        return new FileInfo(temps[0]).Length;
    }

    private static string Describe(long k, int backupLength, int newLength)
    {
        if (k < backupLength) return $"after {k} of {backupLength} bytes of the backup copy";
        if (k == backupLength) return "before the backup's rename";
        long n = k - backupLength - 1;
        if (n < newLength) return $"after {n} of {newLength} bytes of the new file (the backup is in place)";
        return n == newLength ? "before the final rename" : "after the final rename";
    }
}
