using Fennel.Game.Levels;
using Qor;

namespace Fennel.Game.Save;

/// <summary>
/// Owner of the player record. The record is loaded at the first access to <see cref="Instance"/> and
/// written back when the application is paused (at once, before the call returns) and at every moment
/// a player would hate to lose (<see cref="SaveSoon"/>: the record is encoded on the main thread at the
/// end of the frame and written by a background writer, so no frame waits for the disk). A data folder
/// that cannot be used turns saving off for the run, with one log line and one notice to the player.
/// </summary>
public sealed class LocalDataManager
{
    public const string AssetPath = "Data manager";
    public const string SaveFileName = "/Fennel.qor";
    public const int BoardCells = 15;
    public const int FighterLevels = 10;

    /// <summary>What the player is told when progress cannot be kept.</summary>
    public const string NotSavingNotice = "Progress can't be saved";

    /// <summary>What the player is told when another copy of the game has taken the data folder over.</summary>
    public const string TakenOverNotice = "Another copy took over this game's data folder; this one no longer saves";

    /// <summary>Logged when the data folder was deleted while the game ran, and the game starts over in a new one.</summary>
    public const string FolderDeletedMessage = "The data folder was deleted while the game ran; starting a new game in a new one";

    /// <summary>How often, in seconds of real time, the data folder's lock is checked between saves.</summary>
    public const double LockCheckInterval = 3;

    /// <summary>How long a pause waits by default for a background write still under way, and the reset waits for the writer.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);

    private static readonly WorldLocal<LocalDataManager?> current = new();
    private static readonly WorldLocal<bool> saveHooked = new();
    private static readonly WorldLocal<INoticeBoard?> noticeBoard = new();
    private static readonly WorldLocal<SaveState> state = new(() => new SaveState());

    /// <summary>The current world's record owner, or null before the first access to <see cref="Instance"/>.</summary>
    public static LocalDataManager? instance { get => current.Value; set => current.Value = value; }

    // Each world's game has its own writer, so its saves never wait behind another game's; the reset
    // waits for what each still has to write and stops it.
    private static readonly WorldLocal<BackgroundWriter?> writer = new();
    // The writers started in this flow of control, which its reset stops (a test's, not its neighbour's).
    private static readonly FlowLocal<List<BackgroundWriter>> Writers = new(() => new List<BackgroundWriter>());

    private static BackgroundWriter? _writer => writer.Value;

    private static BackgroundWriter WriterForThisWorld()
    {
        if (writer.Value is { Stopped: false } w) return w;
        w = new BackgroundWriter("Fennel save writer");
        writer.Value = w;
        var writers = Writers.Value;
        lock (writers) writers.Add(w);
        return w;
    }

    /// <summary>The player record, shared and changed in place by every part of the game.</summary>
    public UserData userData = new();

    static LocalDataManager() => GameStatics.Register(() =>
    {
        BackgroundWriter[] all;
        var writers = Writers.Value;
        lock (writers) { all = writers.ToArray(); writers.Clear(); }
        foreach (var w in all) w.Dispose(FlushTimeout);
    });

    /// <summary>
    /// A world's save bookkeeping. The writer's jobs hold on to the state of the world that asked for
    /// them and report into it from their thread, so every member is behind <see cref="Gate"/>.
    /// </summary>
    private sealed class SaveState
    {
        public readonly object Gate = new();
        public bool SavePending, BoardPending;
        // From the fight's start to the next level the board is the fight's, not the player's arrangement.
        public bool BoardInFight;
        public string? SavingOff;
        public bool NoticeDue, NoticeShown, Failing;
        public string Notice = NotSavingNotice;
        public double NextLockCheck;
        // The record was repaired at the load: the backup may hold what the repair had to give up, so this
        // run's saves leave it as it is instead of pushing it out with the repaired file.
        public bool KeepBackup;
        public readonly Queue<(long Ticket, string Failure)> Outcomes = new();
        // The ticket of a save a pause left behind a write that did not end in time; 0 when none waits.
        public long Unconfirmed;
    }

    private static SaveState State => state.Value;

    public static LocalDataManager Instance
    {
        get
        {
            if (instance == null) Setup();
            return instance!;
        }
    }

    /// <summary>Why saving is off for this run, or null while it is on.</summary>
    public static string? SavingOffReason { get { var s = State; lock (s.Gate) return s.SavingOff; } }

    /// <summary>True when the record needed repairs at the load, so this run's saves leave the backup as it is.</summary>
    public static bool BackupKeptThisRun => KeepsBackup(State);

    /// <summary>Saves that ran on the background writer (for measurements).</summary>
    public static long BackgroundSaves => _writer?.Completed ?? 0;

    /// <summary>Where the notice of a failing save is shown in the current world (the top bar, set as it is made).</summary>
    public static INoticeBoard? NoticeBoard { get => noticeBoard.Value; set => noticeBoard.Value = value; }

    /// <summary>Saves encoded and handed to the background writer so far, in every world (for measurements).</summary>
    public static long SavesHandedOver => Interlocked.Read(ref _handedOver);

    private static long _handedOver;

    public static void Setup()
    {
        DDOL.Setup();
        instance = LoadSource.LoadObject<LocalDataManager>(AssetPath);
        if (instance == null)
        {
            Log.Warning($"Asset \"{AssetPath}\" not found; using an empty data manager");
            instance = new LocalDataManager();
        }
        BinaryDataManager<LocalData>.dataPath = SaveFileName;
        var problem = Storage.CheckDataFolderWritable(SaveFileName);
        if (problem != null) TurnSavingOff(problem);
        instance.LoadLocalData();
        if (!saveHooked.Value)
        {
            saveHooked.Value = true;
            DDOL.onApplicationPause += paused =>
            {
                if (paused) instance?.SaveLocalData();
            };
        }
    }

    private static void TurnSavingOff(string reason, string notice = NotSavingNotice)
    {
        var s = State;
        lock (s.Gate)
        {
            if (s.SavingOff != null) return;
            s.SavingOff = reason;
            s.NoticeDue = true;
            s.NoticeShown = false;
            s.Notice = notice;
        }
        Log.Error($"Saving is off for this run, progress will not be kept: {reason}");
    }

    /// <summary>
    /// Before a save (and every few seconds): is the data folder still this copy's? The lock belongs to a
    /// file, so a lock file or folder deleted while the game runs is taken again; when the whole folder
    /// went, the player wanted to start over, so the record starts anew and the game restarts from it.
    /// When another copy holds the folder now, saving stops for good and the player is told: this copy's
    /// progress is older than the other's and must never be written over it. False when nothing may be written.
    /// </summary>
    private static bool FolderStillOurs()
    {
        if (DataFolderLock.Current is not { } folderLock || SavingOffReason != null) return SavingOffReason == null;
        switch (folderLock.Check())
        {
            case DataFolderLock.Standing.Retaken:
                Log.Info($"The lock file of the data folder had gone; {DataFolderLock.FileName} is held again");
                return true;
            case DataFolderLock.Standing.FolderRenewed:
                Log.Warning(FolderDeletedMessage);
                StartOver();
                return true;
            case DataFolderLock.Standing.TakenByAnother:
                TurnSavingOff($"another copy of the game holds the data folder {folderLock.Folder} now", TakenOverNotice);
                return false;
            default:
                return true;
        }
    }

    private static void StartOver()
    {
        var manager = Instance;
        manager.userData = new UserData();
        WinClaim.Clear();
        var s = State;
        lock (s.Gate) s.KeepBackup = false;
        if (DataManager.Instance.IsAlive()) DataManager.Instance!.LoadData();
        // The level on screen belongs to the deleted progress; the scene is built again from the new record.
        if (World.CurrentOrNull is { } world && !world.Application.Closing) world.Scenes.LoadScene(0);
    }

    public void LoadLocalData()
    {
        var root = BinaryDataManager<LocalData>.LoadData(readOnly: SavingOffReason != null);
        var warnings = new List<string>();
        if (!RecordReader.TryRead(root.data[0] ?? "", out var record, out var error, warnings, BackupRecordText))
        {
            // LoadData only returns decodable files, so this is a default object gone wrong; never keep null.
            Log.Warning($"Player record unreadable ({error}); starting a new game");
            record = new UserData();
        }
        foreach (var w in warnings) Log.Warning(w);
        if (warnings.Count > 0)
        {
            var s = State;
            lock (s.Gate) s.KeepBackup = true;
        }
        userData = record;
    }

    // The backup save's record text, asked for only when a field of the save is lost: it may still hold it.
    private static string? BackupRecordText()
        => BinaryDataManager<LocalData>.TryRead(BinaryDataManager<LocalData>.BackupPath, out var backup, out _) ? backup.data[0] : null;

    /// <summary>
    /// True from the fight's start until the next level is spawned: the board on screen is the fight's
    /// then, so it is not copied into the record (which keeps the board the fight started with).
    /// </summary>
    public static bool BoardInFight
    {
        get { var s = State; lock (s.Gate) return s.BoardInFight; }
        set { var s = State; lock (s.Gate) s.BoardInFight = value; }
    }

    /// <summary>
    /// Writes the record now and returns when it is on disk (or the failure is logged); true when it is
    /// on disk. A save asked for with the board this frame copies the board first. Pauses use this;
    /// a write still under way is waited for, at most <see cref="PauseTimeout"/>, and when it does not
    /// end in time this save follows it in the background and the log says the last change is not on
    /// disk yet (and, later, that it reached it). The final pause of a closing app waits longer and says
    /// plainly how it ended (<see cref="QuitTimeout"/>).
    /// </summary>
    public bool SaveLocalData()
    {
        var s = State;
        bool board;
        lock (s.Gate)
        {
            board = s.BoardPending && !s.BoardInFight;
            s.SavePending = s.BoardPending = false;
        }
        if (!FolderStillOurs())
        {
            if (World.CurrentOrNull?.Application.Closing == true) Log.Warning($"{LastChangeNotOnDisk}: saving is off for this run ({SavingOffReason})");
            return false;
        }
        if (board) DataManager.Instance?.SavePlayerData();
        var bytes = Encode(userData);
        var path = BinaryDataManager<LocalData>.FilePath;
        if (World.CurrentOrNull?.Application.Closing == true)
        {
            return SaveForQuit(s, path, bytes);
        }
        var writer = _writer;
        if (writer != null)
        {
            // This write carries the newest state, so one still waiting can go; one under way must finish first.
            writer.CancelPending();
            if (!writer.WaitIdle(PauseTimeout))
            {
                long ticket = Submit(writer, s, path, bytes);
                lock (s.Gate) s.Unconfirmed = ticket;
                Log.Warning($"A save still under way has not finished after {Seconds(PauseTimeout)} (the disk is slow); this one follows it in the background, and the last change is not on disk until it is written");
                return false;
            }
            DrainOutcomes();
        }
        bool written;
        try
        {
            BinaryDataManager<LocalData>.SaveEncoded(path, bytes, keepBackup: !KeepsBackup(s));
            Enqueue(s, 0, null);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Enqueue(s, 0, e.Message);
            written = false;
        }
        DrainOutcomes();
        return written;
    }

    /// <summary>Logged when the final save of a closing game is on disk.</summary>
    public const string LastChangeOnDisk = "The last change is on disk";
    /// <summary>Starts the line logged when the final save did not end in time: the process may end before it does.</summary>
    public const string LastChangeMayBeLost = "The last change may be lost";
    /// <summary>Starts the line logged when the final save failed: the file keeps the save before it.</summary>
    public const string LastChangeNotOnDisk = "The last change is not on disk";
    /// <summary>Logged when a save that a pause left to the background has reached the disk after all.</summary>
    public const string LastChangeReachedDisk = "The last change reached the disk";

    private static readonly TimeSpan DefaultQuitTimeout = TimeSpan.FromSeconds(15);

    /// <summary>How long a pause waits for a write still under way before its own save follows it in the background (tests shorten it).</summary>
    public static TimeSpan PauseTimeout { get => pauseTimeout.Value; set => pauseTimeout.Value = value; }

    /// <summary>How long the final save of a closing game may take, a write still under way included (tests shorten it).</summary>
    public static TimeSpan QuitTimeout { get => quitTimeout.Value; set => quitTimeout.Value = value; }

    // Tests shorten them for their own run only.
    private static readonly FlowLocal<TimeSpan> pauseTimeout = new(() => FlushTimeout);
    private static readonly FlowLocal<TimeSpan> quitTimeout = new(() => DefaultQuitTimeout);

    /// <summary>
    /// The last save before the process ends. It goes through the writer, behind a write still under
    /// way, so the wait is bounded whatever the disk does; then one line says whether the change is on
    /// disk, failed, or may be lost because the disk did not finish in time.
    /// </summary>
    private static bool SaveForQuit(SaveState s, string path, byte[] bytes)
    {
        var timeout = QuitTimeout;
        var writer = WriterForThisWorld();
        writer.CancelPending();
        // The backup already holds a good save from this run or before; refreshing it would cost a slow
        // disk another flush, and the bound is for the change itself.
        long ticket = Submit(writer, s, path, bytes, keepBackup: false);
        bool done = writer.WaitIdle(timeout);
        string? failure = null;
        bool written = false;
        lock (s.Gate)
        {
            foreach (var (t, f) in s.Outcomes)
                if (t == ticket) { written = true; failure = f.Length == 0 ? null : f; }
            s.Unconfirmed = 0;
        }
        DrainOutcomes();
        if (done && written && failure == null) Log.Info($"{LastChangeOnDisk}: the final save was written");
        else if (done && written) Log.Error($"{LastChangeNotOnDisk}: the final save failed ({failure}); the file keeps the save before it");
        else Log.Error($"{LastChangeMayBeLost}: the final save did not reach the disk within {Seconds(timeout)} (the disk is slow or stuck) and the game is closing");
        return done && written && failure == null;
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Asks for a save at the end of this frame (several asks in a frame make one save). With
    /// <paramref name="board"/> the player's board is copied into the record first; that is for the
    /// merge phase only, since fighters fall in the fight and the board the record keeps is the one the
    /// fight started with.
    /// </summary>
    public static void SaveSoon(bool board = false)
    {
        var s = State;
        lock (s.Gate)
        {
            s.SavePending = true;
            s.BoardPending |= board;
        }
    }

    /// <summary>Drops a save asked for this frame (and its board copy): the record it was for is being replaced.</summary>
    public static void ForgetPendingSave()
    {
        var s = State;
        lock (s.Gate) s.SavePending = s.BoardPending = false;
    }

    /// <summary>
    /// Called by the save-point component once a frame: encodes the record if a save was asked for and
    /// hands it to the writer, then logs what the writer reported and shows the notice when one is due.
    /// </summary>
    internal static void Pump()
    {
        var s = State;
        bool save, board;
        lock (s.Gate)
        {
            save = s.SavePending;
            board = s.BoardPending && !s.BoardInFight;
            s.SavePending = s.BoardPending = false;
        }
        var manager = instance;
        double now = World.CurrentOrNull?.Clock.RealTime ?? 0;
        bool checkDue = now >= s.NextLockCheck;
        if (checkDue) s.NextLockCheck = now + LockCheckInterval;
        if ((save || checkDue) && manager != null && SavingOffReason == null && !FolderStillOurs()) save = false;
        if (save && manager != null && SavingOffReason == null)
        {
            if (board) DataManager.Instance?.SavePlayerData();
            var bytes = Encode(manager.userData);
            var path = BinaryDataManager<LocalData>.FilePath;
            Submit(WriterForThisWorld(), s, path, bytes);
            Interlocked.Increment(ref _handedOver);
        }
        DrainOutcomes();
        ShowNoticeIfDue();
    }

    /// <summary>Waits for the background writer (the quit, and tests that read the file).</summary>
    public static bool Flush(TimeSpan? timeout = null)
    {
        bool idle = _writer?.WaitIdle(timeout ?? FlushTimeout) ?? true;
        DrainOutcomes();
        return idle;
    }

    private static long _tickets;

    // Apart from the callers so that their frames allocate the job's closure only when there is a job.
    private static long Submit(BackgroundWriter writer, SaveState s, string path, byte[] bytes, bool keepBackup = true)
    {
        long ticket = Interlocked.Increment(ref _tickets);
        var log = World.Current.Log;
        writer.Submit(() => WriteInBackground(s, ticket, path, bytes, keepBackup, log));
        return ticket;
    }

    private static bool KeepsBackup(SaveState s)
    {
        lock (s.Gate) return s.KeepBackup;
    }

    private static void WriteInBackground(SaveState s, long ticket, string path, byte[] bytes, bool keepBackup, EngineLog log)
    {
        try
        {
            BinaryDataManager<LocalData>.SaveEncoded(path, bytes, keepBackup: keepBackup && !KeepsBackup(s),
                warn: message => log.Write(LogLevel.Warning, message));
            Enqueue(s, ticket, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the game goes on and the player hears of it; the old file stays.
            Enqueue(s, ticket, e is IOException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The outcome of one write (its ticket, 0 for one on the main thread): null for success, otherwise the reason (logged by the main thread).</summary>
    private static void Enqueue(SaveState s, long ticket, string? failure)
    {
        lock (s.Gate) s.Outcomes.Enqueue((ticket, failure ?? ""));
    }

    private static void DrainOutcomes()
    {
        var s = State;
        while (true)
        {
            string outcome;
            bool confirms;
            lock (s.Gate)
            {
                if (s.Outcomes.Count == 0) return;
                (long ticket, outcome) = s.Outcomes.Dequeue();
                // The save a pause left behind a slow write (or any later one) has ended, one way or the other.
                confirms = s.Unconfirmed != 0 && ticket >= s.Unconfirmed;
                if (confirms) s.Unconfirmed = 0;
            }
            if (outcome.Length == 0)
            {
                if (s.Failing) Log.Info("Saving works again");
                s.Failing = false;
                if (confirms) Log.Info(LastChangeReachedDisk);
                continue;
            }
            // Every failure is logged; the player hears of it once per run of the game.
            Log.Error($"Could not write the save file: {outcome}");
            s.Failing = true;
            lock (s.Gate) { if (!s.NoticeShown) s.NoticeDue = true; }
        }
    }

    private static void ShowNoticeIfDue()
    {
        var s = State;
        lock (s.Gate) { if (!s.NoticeDue) return; }
        var hud = NoticeBoard;
        if (hud is null || !hud.CanShow) return;
        lock (s.Gate) { s.NoticeDue = false; s.NoticeShown = true; }
        string notice;
        lock (s.Gate) notice = s.Notice;
        hud.ShowNotice(notice);
    }

    private static byte[] Encode(UserData record)
    {
        record = WinClaim.ToSave(record);
        // JSON has no form for an infinite or NaN number, so one would make every save from now on fail.
        RecordRepair.KeepNumbersFinite(record, w => Log.Warning(w));
        var root = new LocalData();
        root.data[0] = JsonTool.SerializeObject(record);
        return BinaryDataManager<LocalData>.Encode(root);
    }
}
