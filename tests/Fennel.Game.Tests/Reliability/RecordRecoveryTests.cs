/*
 * Boots saves with damaged or absurd fields and compares the resulting record with the one
 * expected. Most tests take a played record's JSON, edit it as text, wrap it in the save format,
 * write it to a SaveBench folder with or without a backup, and boot. Two tests start the whole
 * game through UiTestKit instead, to see that an empty board or the largest numbers survive there.
 * The edits search for a quoted key, a colon, one space and the value, so they depend on the exact
 * layout SaveFiles.Json produces.
 */
using Fennel.Game.Fighters;
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Reliability;

/// <summary>A record that decodes keeps every field it can: damage costs only the damaged field, and absurd numbers are brought into range.</summary>
public class RecordRecoveryTests
{
    /// <summary>
    /// The 9 is the seed, not the level, which is drawn between 2 and 39. The tests share this one
    /// object, so they must not change it; whoever needs a variant edits the JSON or decodes a
    /// copy.
    /// </summary>
    private static readonly UserData Level9 = SaveFiles.Played(9);

    private static string JsonWith(UserData d, Func<string, string> edit) => edit(SaveFiles.Json(d));

    public static TheoryData<string, string, bool> Damages
    {
        get
        {
            // The twelve damages give 24 cases. Each damage text must match an arm of the switch
            // in the test, because an unknown one falls to the last arm, which writes 9.5 as the
            // level.
            var cases = new TheoryData<string, string, bool>();
            // case, field that is lost; each with a backup save that holds the field and with none
            foreach (var (damage, lostField) in new[]
            {
                ("one byte changed in the key boardData", "boardData"),
                ("boardData empty", "boardData"),
                ("boardData a text", "boardData"),
                ("meleeCost a text", "meleeCost"),
                ("meleeLock a list of texts", "meleeLock"),
                ("currentLevel a fraction", "currentLevel"),
                ("coin a text", "coin"),
                // Fields that read but are out of range are repaired the same way.
                ("currentLevel 0", "currentLevel"),
                ("currentLevel -5", "currentLevel"),
                ("coin -1", "coin"),
                ("meleeCost 0", "meleeCost"),
                ("meleeLock empty", "meleeLock"),
            })
            {
                cases.Add(damage, lostField, true);
                cases.Add(damage, lostField, false);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFieldIsTakenFromTheBackupOrCostsOnlyThatField(string damage, string field, bool backup)
    {
        var d = Level9;
        // Changing one letter of the key leaves the list itself intact but makes boardData
        // missing, while the other arms keep the key and spoil its value.
        string json = JsonWith(d, j => damage switch
        {
            "one byte changed in the key boardData" => j.Replace("\"boardData\"", "\"boardDbta\""),
            "boardData empty" => ReplaceList(j, "boardData", "[]"),
            "boardData a text" => ReplaceList(j, "boardData", "\"oops\""),
            "meleeCost a text" => j.Replace($"\"meleeCost\": {d.meleeCost}", "\"meleeCost\": \"lots\""),
            "meleeLock a list of texts" => ReplaceList(j, "meleeLock", "[\"a\", \"b\"]"),
            "coin a text" => j.Replace($"\"coin\": {d.coin.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "\"coin\": \"many\""),
            "coin -1" => j.Replace($"\"coin\": {d.coin.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "\"coin\": -1"),
            "currentLevel 0" => j.Replace($"\"currentLevel\": {d.currentLevel}", "\"currentLevel\": 0"),
            "currentLevel -5" => j.Replace($"\"currentLevel\": {d.currentLevel}", "\"currentLevel\": -5"),
            "meleeCost 0" => j.Replace($"\"meleeCost\": {d.meleeCost}", "\"meleeCost\": 0"),
            "meleeLock empty" => ReplaceList(j, "meleeLock", "[]"),
            _ => j.Replace($"\"currentLevel\": {d.currentLevel}", "\"currentLevel\": 9.5"),
        });
        // Replace returns the text unchanged when it finds nothing, so this stops a case whose
        // edit did not match from booting an undamaged save.
        Assert.NotEqual(SaveFiles.Json(d), json);
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Wrap(json));
        byte[] goodBackup = SaveFiles.Encode(d);
        if (backup) File.WriteAllBytes(bench.BackupPath, goodBackup);

        var r = bench.Boot();

        var first = DataManager.FirstRun();
        // Encoding and decoding gives a separate copy, so the changes below do not reach the
        // shared Level9.
        var expected = SaveFiles.Decode(SaveFiles.Encode(d))!;
        if (!backup)
        {
            // The backup holds the same record, so with it nothing is lost. Without it the one
            // field takes its starting value; only the board brings a second field along, because
            // each cell's type belongs to the fighter in that cell.
            switch (field)
            {
                case "boardData": expected.boardData = first.boardData; expected.characterType = first.characterType; break;
                case "meleeCost": expected.meleeCost = first.meleeCost; break;
                case "meleeLock": expected.meleeLock = first.meleeLock; break;
                case "coin": expected.coin = 0; break;
                default: expected.currentLevel = first.currentLevel; break;
            }
        }
        Assert.Equal(SaveFiles.Json(expected), SaveFiles.Json(r));
        // The file as a whole decodes, so it must be repaired in place and not set aside.
        Assert.False(File.Exists(bench.CorruptPath));
        var warning = Assert.Single(bench.Warnings);
        Assert.Contains(field, warning.Message);
        Assert.EndsWith(backup ? "it is taken from the backup save" : "it takes its starting value", warning.Message);

        // The backup still holds what the repair found damaged: this run's saves leave it alone.
        bench.Pause();
        // With two saves, a rotation of the main file into the backup at either one would show in
        // the byte comparison below.
        bench.Pause();
        if (backup) Assert.Equal(goodBackup, File.ReadAllBytes(bench.BackupPath));
        Assert.Equal(SaveFiles.Json(expected), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.MainPath)));
    }

    [Fact]
    public void TheBackupsBoardComesOnlyWithItsTypesAndAFirstRunBackupGivesNothing()
    {
        // The save lost its board and its types; the backup holds an older board with its types.
        var d = Level9;
        var older = SaveFiles.Played(4);
        // Both lists are replaced by a text, the board first and then the types, while the level
        // stays readable.
        string json = ReplaceList(ReplaceList(SaveFiles.Json(d), "boardData", "\"oops\""), "characterType", "\"oops\"");
        using (var bench = new SaveBench())
        {
            File.WriteAllBytes(bench.MainPath, SaveFiles.Wrap(json));
            File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(older));
            var r = bench.Boot();
            Assert.Equal(older.boardData, r.boardData);
            Assert.Equal(older.characterType, r.characterType);
            // The level was intact in the save, so it must not be pulled back to the older
            // backup's along with the board.
            Assert.Equal(d.currentLevel, r.currentLevel);
        }
        // Only the types are lost and the backup's board is another: its types do not fit this board.
        json = ReplaceList(SaveFiles.Json(d), "characterType", "\"oops\"");
        using (var bench = new SaveBench())
        {
            File.WriteAllBytes(bench.MainPath, SaveFiles.Wrap(json));
            File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(older));
            var r = bench.Boot();
            Assert.Equal(d.boardData, r.boardData);
            Assert.Equal(DataManager.FirstRun().characterType, r.characterType);
        }
        // A backup written by a new game holds zeros, not progress: nothing is taken from it.
        json = JsonWith(d, j => j.Replace($"\"currentLevel\": {d.currentLevel}", "\"currentLevel\": \"x\""));
        // The starting level is 1, so a zero copied from the blank backup would show here.
        using (var bench = new SaveBench())
        {
            File.WriteAllBytes(bench.MainPath, SaveFiles.Wrap(json));
            File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(new UserData()));
            var r = bench.Boot();
            Assert.Equal(1, r.currentLevel);
        }
    }

    /// <summary>
    /// Swaps the list stored under a key for any JSON value by cutting the text around it. The key
    /// must be present with a list as its value: nothing here checks for a failed search.
    /// </summary>
    private static string ReplaceList(string json, string key, string value)
    {
        // The offset lands on the opening bracket: two quotes, a colon and a space add 4 to the
        // key's length, so for boardData it is 9 + 4 = 13 chars past the start of the match.
        int start = json.IndexOf($"\"{key}\": [", StringComparison.Ordinal) + key.Length + 4;
        // The first closing bracket ends the cut, which holds only for flat lists such as these.
        int end = json.IndexOf(']', start) + 1;
        return json[..start] + value + json[end..];
    }

    [Fact]
    public void AnEmptyBoardWithProgressIsNotAFirstRunInTheWholeGame()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 50; d.boardData = new(); d.meleeCost = 1525; d.meleeLock[3] = 0; d.coin = 77; });
        Assert.Equal(50, h.Record.currentLevel);
        Assert.Equal(1525, h.Record.meleeCost);
        Assert.Equal(0, h.Record.meleeLock[3]);
        Assert.Equal(77, h.Record.coin);
        // Only the board is filled from the first run. Had the empty board been taken for a new
        // game, the four values checked above would have been reset too.
        Assert.Equal(DataManager.FirstRun().boardData, h.Record.boardData);
    }

    /// <summary>
    /// The last column is compared as JSON text. For meleeCost 2147483647 still fits an int, while
    /// the 99999999999999 for rangeCost does not; both must end at the same top price.
    /// </summary>
    public static TheoryData<string, string, string> Absurd => new()
    {
        // field, saved JSON value, value read
        { "coin", "-1000000000", "0" },
        { "CoinComplete", "-100", "100" },
        // Past the line a reward is brought back to its level's, the prices with it.
        { "CoinComplete", "1e39", System.Text.Json.JsonSerializer.Serialize(Economy.RewardAt(Level9.currentLevel)) },
        { "currentLevel", "2147483647", "1000000" },
        { "currentLevel", "-7", "1" },
        { "meleeCost", "2147483647", "1000000000" },
        { "meleeCost", "-5", "50" },
        { "rangeCost", "0", "50" },
        { "rangeCost", "99999999999999", "1000000000" },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void AbsurdNumbersAreClampedWithAWarning(string field, string saved, string read)
    {
        var d = Level9;
        string json = SaveFiles.Json(d);
        // The current value has to be written exactly as the save's JSON writes it, or the
        // replacement below finds nothing.
        string current = field switch
        {
            "coin" => Json(d.coin), "CoinComplete" => Json(d.CoinComplete), "currentLevel" => Json(d.currentLevel),
            "meleeCost" => Json(d.meleeCost), _ => Json(d.rangeCost),
        };
        json = json.Replace($"\"{field}\": {current}", $"\"{field}\": {saved}");
        using var bench = new SaveBench();
        // No backup is written, so the value read can come only from the loader's own limits.
        File.WriteAllBytes(bench.MainPath, SaveFiles.Wrap(json));

        var r = bench.Boot();

        string got = field switch
        {
            "coin" => Json(r.coin), "CoinComplete" => Json(r.CoinComplete), "currentLevel" => Json(r.currentLevel),
            "meleeCost" => Json(r.meleeCost), _ => Json(r.rangeCost),
        };
        Assert.Equal(read, got);
        Assert.Contains(bench.Warnings, w => w.Message.Contains(field));
        Assert.Equal(d.boardData, r.boardData);
    }

    /// <summary>
    /// Serializing both sides gives text that does not depend on the machine's culture and has the
    /// same form as the save.
    /// </summary>
    private static string Json<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value);

    [Fact]
    public void AWinAtTheHighestLevelAndAPurchaseAtTheHighestPriceDoNotWrap()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = int.MaxValue; d.meleeCost = int.MaxValue; d.coin = 3e9; });
        Assert.Equal(Saturating.MaxLevel, h.Record.currentLevel);
        // The level already stands at its maximum, so a win must leave it there and still build a
        // level to play.
        h.Game.NextLevel();
        h.Step();
        Assert.Equal(Saturating.MaxLevel, h.Record.currentLevel);
        Assert.NotNull(h.Game.LevelManager);

        var board = h.EnsureBoard();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        var panel = h.Find<SpawnCharacterPanel>();
        // The panel's two buttons are told apart by the type they sell, not by their position.
        var melee = panel.buyAlly!.characterType == CharacterType.Melee ? panel.buyAlly : panel.buyAlly1!;
        Assert.NotNull(board.FirstFreeCell());
        double before = h.Record.coin; // some courses pay a spare runner's coins at the finish
        h.Tap(melee.button!);
        h.Tap(melee.button!);
        // Both purchases cost 1,000,000,000, which takes 3e9 coins down to 1e9 if the finish pays
        // nothing. A price raised past the limit by the first tap would make the second cost
        // something else, and the coin check would fail.
        Assert.Equal(Saturating.MaxPrice, h.Record.meleeCost);
        Assert.Equal(before - 2e9, h.Record.coin);
    }
}
