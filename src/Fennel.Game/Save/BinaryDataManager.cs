namespace Fennel.Game.Save;

/// <summary>
/// Stores one root object in the persistent data folder as an [MS-NRBF] stream. Saves never leave a
/// broken or mixed file behind: the new bytes go to a temporary file that is flushed to disk and then
/// renamed over the old one, and the previous good file is kept as a backup. Only regular files are
/// read, never more than <see cref="MaxFileBytes"/>. A save or backup that cannot be decoded (or is not
/// a file at all) is moved aside with a warning saying what it is, never overwritten unseen; the
/// backup is tried next, and only then does the game start from defaults, each fall-back logged with
/// its reason. A disk that refuses the repair writes does not stop the game: it starts with what was read.
/// </summary>
public static class BinaryDataManager<T> where T : BinaryData, new()
{
    /// <summary>The file name relative to the persistent data folder, starting with a slash.</summary>
    public static string dataPath { get => fileName.Value ?? DefaultName; set => fileName.Value = value; }

    // The file's name in the data folder, kept per world: each game names its own.
    private static readonly WorldLocal<string?> fileName = new();
    private static readonly string DefaultName = "/" + typeof(T).Name + ".dat";

    /// <summary>
    /// Larger files are refused unread. A real save is a few kilobytes; without a bound a damaged or
    /// hostile file would be read into memory whole, however big it is.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;


    public static string FilePath => Storage.PersistentDataPath + dataPath;
    public static string BackupPath => FilePath + ".bak";

    /// <summary>Reads the root object; creates the file with default content first if there is none.</summary>
    /// <param name="readOnly">True when saving is off: nothing is written, moved or removed.</param>
    public static T LoadData(bool readOnly = false)
    {
        var path = FilePath;
        var backupPath = BackupPath;
        if (!readOnly) RemoveUnfinishedWrites(path);
        var mainKind = Storage.KindOf(path);
        if (mainKind == FileKind.Missing)
        {
            // A save interrupted after the old file was moved away leaves only the backup.
            if (TryRead(backupPath, out var fromBackup, out var missingBackupError))
            {
                Log.Warning($"Save file missing; restored it from the backup {Path.GetFileName(backupPath)}");
                if (!readOnly) TryWrite(fromBackup);
                return fromBackup;
            }
            if (Storage.KindOf(backupPath) == FileKind.Missing)
            {
                Log.Info("No save file; starting a new game");
                return readOnly ? Fresh() : StartFresh();
            }
            SetBackupAside(missingBackupError, readOnly);
            Log.Warning($"Save file missing and the backup could not be read ({missingBackupError}); starting a new game");
            return readOnly ? Fresh() : StartFresh();
        }
        if (TryRead(path, out var data, out var error))
        {
            // The next save copies this file over the backup; a bad one is kept aside first, not lost unseen.
            if (Storage.KindOf(backupPath) != FileKind.Missing && !TryRead(backupPath, out _, out var staleError))
                SetBackupAside(staleError, readOnly);
            return data;
        }

        string moveError = "";
        string? aside = readOnly ? null : MoveAside(path, out moveError);
        if (aside != null) Log.Warning($"Save file could not be read ({error}); kept it as {Path.GetFileName(aside)}");
        else if (readOnly) Log.Warning($"Save file could not be read ({error}); it stays where it is, as saving is off");
        else Log.Error($"Save file could not be read ({error}) nor kept aside ({moveError}); it stays where it is");
        if (TryRead(backupPath, out var backup, out var backupError))
        {
            Log.Warning($"Restored the previous save from {Path.GetFileName(backupPath)}");
            // Writing over a bad file that could not be kept aside would lose its bytes.
            if (aside != null) TryWrite(backup);
            return backup;
        }
        if (Storage.KindOf(backupPath) != FileKind.Missing)
        {
            SetBackupAside(backupError, readOnly);
            Log.Warning($"The backup could not be read either ({backupError}); starting a new game");
        }
        else Log.Warning("No backup save; starting a new game");
        return aside != null ? StartFresh() : Fresh();
    }

    private static void SetBackupAside(string error, bool readOnly)
    {
        if (readOnly) { Log.Warning($"The backup could not be read ({error}); it stays where it is, as saving is off"); return; }
        var aside = MoveAside(BackupPath, out var moveError);
        if (aside != null) Log.Warning($"The backup could not be read ({error}); kept it as {Path.GetFileName(aside)}");
        else Log.Error($"The backup could not be read ({error}) nor kept aside ({moveError}); it stays where it is");
    }

    /// <summary>How old a temporary file must be before a load treats it as left by a crash.</summary>
    public static readonly TimeSpan UnfinishedWriteAge = TimeSpan.FromMinutes(1);

    /// <summary>A crash in the middle of a save leaves its temporary file; nothing reads it, so it goes.</summary>
    private static void RemoveUnfinishedWrites(string path)
    {
        int removed = Storage.RemoveStaleTemporaries(path, UnfinishedWriteAge)
                      + Storage.RemoveStaleTemporaries(path + ".bak", UnfinishedWriteAge);
        if (removed > 0) Log.Info($"Removed {removed} unfinished save file(s) left by an interrupted save");
    }

    /// <summary>Creates (or replaces) the file with a new object's default content and returns that object.</summary>
    public static T SetupDefaultData()
    {
        var data = Fresh();
        Write(FilePath, Encode(data), keepBackup: false);
        return data;
    }

    private static T Fresh()
    {
        var data = new T();
        data.SetupDefault();
        return data;
    }

    /// <summary>A new object with default content, stored if the disk allows; the game can start either way.</summary>
    private static T StartFresh()
    {
        var data = Fresh();
        TryWrite(data);
        return data;
    }

    /// <summary>Writes without backup during a load; a failure is logged, and the next save tries again.</summary>
    private static void TryWrite(T data)
    {
        try
        {
            Write(FilePath, Encode(data), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file: {e.Message}");
        }
    }

    /// <summary>Writes the object over the stored one, crash-safely.</summary>
    public static void SaveData(T data) => Write(FilePath, Encode(data), keepBackup: true);

    /// <summary>
    /// Writes already encoded bytes over the file at <paramref name="path"/>, keeping the file replaced as
    /// its backup (unless <paramref name="keepBackup"/> is false: then the backup stays as it is). Touches
    /// no static state but the test seam, so it may run on a background thread.
    /// A backup newer than the file replacing it is kept aside first, said through <paramref name="warn"/>
    /// (the log of the current world when not given; a background caller passes its world's).
    /// </summary>
    public static void SaveEncoded(string path, byte[] bytes, bool keepBackup = true, Action<string>? warn = null)
        => Write(path, bytes, keepBackup, warn);

    /// <summary>
    /// Decodes a stored object; false with a reason when the bytes are not a valid save. Bytes after the
    /// end of a record that decodes whole are ignored, with one line in the log: a writer that wrote a
    /// shorter save over a longer one in place, without truncating, leaves the old save's tail there.
    /// </summary>
    public static bool TryRead(string path, out T data, out string error)
    {
        data = null!;
        if (!Storage.TryReadRegularFile(path, MaxFileBytes, out var bytes, out _, out error)) return false;
        if (!TryDecode(bytes, out data, out error, out long trailing)) return false;
        if (trailing > 0)
            Log.Info($"{Path.GetFileName(path)}: {trailing} stale bytes after the end of the record are ignored");
        return true;
    }

    private static bool TryDecode(byte[] bytes, out T data, out string error) => TryDecode(bytes, out data, out error, out _);

    private static bool TryDecode(byte[] bytes, out T data, out string error, out long trailing)
    {
        data = null!;
        trailing = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var probe = new T();
            var values = Nrbf.ReadClassWithStringArray(stream, typeof(T).Name, probe.MemberName, out trailing);
            probe.Values = values;
            if (!Validate(probe, out error)) return false;
            data = probe;
            return true;
        }
        catch (NrbfFormatException e) { error = e.Message; return false; }
        catch (IOException e) { error = e.Message; return false; }
    }

    /// <summary>Checks that a decoded object holds what its kind expects (<see cref="BinaryData.IsValid"/>).</summary>
    private static bool Validate(T data, out string error) => data.IsValid(out error);

    internal static byte[] Encode(T data)
        => Nrbf.WriteClassWithStringArray(GameAssembly.LibraryName, typeof(T).Name, data.MemberName, data.Values);

    private static void Write(string path, byte[] bytes, bool keepBackup, Action<string>? warn = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (keepBackup && Storage.TryReadRegularFile(path, MaxFileBytes, out var current, out _, out _) && TryDecode(current, out var replaced, out _)
            && NewerBackupKept(path, replaced, warn ?? Log.Warning))
        {
            // The file about to be replaced decodes, so it becomes the backup. The copy goes through
            // the same temp-and-rename path, so a crash leaves either the old or the new backup.
            // The save's own write flushes the folder right after, for both renames.
            Storage.WriteAllBytesAtomic(path + ".bak", current, flushFolder: false);
        }
        Storage.WriteAllBytesAtomic(path, bytes);
    }

    /// <summary>The suffix of a backup kept aside because it was newer than the save that was to replace it.</summary>
    public const string NewerSuffix = ".newer";

    /// <summary>
    /// Before the backup is replaced by <paramref name="replaced"/> (the file at <paramref name="path"/>): a
    /// backup further on came from somewhere else (another copy, a restore by hand) and is moved to a free ".newer" name with one line saying so. False when such a backup could
    /// not be moved: it then stays, and this save leaves the backup as it is.
    /// </summary>
    private static bool NewerBackupKept(string path, T replaced, Action<string> warn)
    {
        var backupPath = path + ".bak";
        if (!Storage.TryReadRegularFile(backupPath, MaxFileBytes, out var old, out _, out _) || !TryDecode(old, out var backup, out _)) return true;
        // Only progress counts: write times are too coarse and too easily moved to tell which copy is newer.
        if (!backup.IsFurtherThan(replaced, out var why)) return true;
        string said = $"The backup {Path.GetFileName(backupPath)} is newer than the save about to replace it ({why})";
        var aside = CarefulFile.SetAside(backupPath, out var error, NewerSuffix);
        if (aside != null) warn($"{said}; kept it as {Path.GetFileName(aside)}");
        else warn($"{said} and could not be kept aside ({error}); it stays, and the save leaves it as it is");
        return aside != null;
    }

    /// <summary>Renames the bad entry (whatever it is) to a free ".corrupt" name; null with the reason when it cannot be moved.</summary>
    private static string? MoveAside(string path, out string error) => CarefulFile.SetAside(path, out error);
}
