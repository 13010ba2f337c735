using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Fennel.Engine;

/// <summary>
/// The per-user data folder and crash-safe file writes. The folder is $XDG_DATA_HOME/Fennel, else
/// ~/.local/share/Fennel (the platform's local application data folder elsewhere); tests point it
/// at a temporary folder. It is created the first time it is asked for.
/// </summary>
public static class Storage
{
    /// <summary>Folder name under the platform's data folder.</summary>
    public const string AppFolderName = "Fennel";

    // The process's folder and the test hooks belong to the flow of control (see FlowLocal): tests
    // running side by side each point their own folder and set their own hooks. The game is one flow.
    private sealed class ProcessFolder
    {
        public readonly object Gate = new();
        public string? Path;
        public bool Created;
        public string? Problem;
        public string? Fallback;
    }

    private static readonly FlowLocal<ProcessFolder> Folder = new(() => new ProcessFolder());
    private static readonly FlowLocal<WriteInterruption?> InterruptionHook = new();
    private static readonly FlowLocal<Action<string>?> BeforeFlushHook = new();

    /// <summary>Set by tests, through <see cref="Interrupt"/>, to stop atomic writes part-way; null in the game.</summary>
    internal static WriteInterruption? Interruption { get => InterruptionHook.Value; private set => InterruptionHook.Value = value; }

    /// <summary>
    /// Test seam: called on the writing thread with the target's full path once the bytes are in the
    /// temporary file and before it is flushed, so a test can hold a write in flight (a slow disk).
    /// Null in the game.
    /// </summary>
    internal static Action<string>? BeforeFlush { get => BeforeFlushHook.Value; set => BeforeFlushHook.Value = value; }

    /// <summary>Raised after <see cref="PersistentDataPath"/> has been set to a different folder.</summary>
    public static event Action? DataPathChanged;

    /// <summary>
    /// The data folder: the current world's own (<see cref="World.DataFolder"/>) when it has one, else the process's (created on demand). Setting null or "" goes back to the default. Asking never
    /// throws: a folder that cannot be made (a plain file in the way, a read-only parent, no home) is
    /// reported by <see cref="DataFolderProblem"/>, and the reads and writes under it fail as usual.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            // A world with a folder of its own (a second game in this process) reads and writes there.
            if (World.CurrentOrNull?.DataFolder is { } own) return own;
            var f = Folder.Value;
            lock (f.Gate)
            {
                if (f.Path == null)
                {
                    try { f.Path = DefaultDataPath(); }
                    catch (InvalidOperationException e)
                    {
                        // No home: saving is off. The folder stands in only for what the run writes
                        // besides the save (settings, the analytics log): one of its own, for this
                        // user alone, never a shared place where another user could plant files.
                        f.Path = PrivateFallback(f);
                        f.Problem = e.Message;
                        f.Created = true;
                    }
                }
                if (!f.Created)
                {
                    f.Created = true;
                    try
                    {
                        Directory.CreateDirectory(f.Path);
                        f.Problem = null;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                    {
                        f.Problem = $"the folder {f.Path} cannot be made: {e.Message}";
                    }
                }
                return f.Path;
            }
        }
        set
        {
            string next = string.IsNullOrEmpty(value) ? DefaultDataPath() : System.IO.Path.GetFullPath(value);
            var f = Folder.Value;
            lock (f.Gate)
            {
                if (f.Path == next) return;
                f.Path = next;
                f.Created = false;
                f.Problem = null;
            }
            DataPathChanged?.Invoke();
        }
    }

    /// <summary>
    /// Carries the running flow's folder (as set, or as found: the fallback of a run with no home and
    /// its problem included) into the fresh statics <paramref name="renew"/> gives it: the data folder
    /// outlives a reset, as a test's harness points it once and boots several times.
    /// </summary>
    internal static void KeepFolderThrough(Action renew)
    {
        var old = Folder.Value;
        ProcessFolder kept;
        lock (old.Gate) kept = new ProcessFolder { Path = old.Path, Created = old.Created, Problem = old.Problem, Fallback = old.Fallback };
        renew();
        var f = Folder.Value;
        lock (f.Gate) (f.Path, f.Created, f.Problem, f.Fallback) = (kept.Path, kept.Created, kept.Problem, kept.Fallback);
    }

    /// <summary>The folder of this run alone that stands in when there is no home (removed by the host at the end), or null.</summary>
    public static string? FallbackFolder => Folder.Value.Fallback;

    private static string PrivateFallback(ProcessFolder f)
    {
        try
        {
            // Made new, with access for this user only.
            f.Fallback = Directory.CreateTempSubdirectory("fennel-no-home-").FullName;
            return f.Fallback;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not even that: a path under /proc can never be made, so every write fails and says so.
            return Path.Combine("/proc", "no-data-folder", AppFolderName);
        }
    }

    /// <summary>Why the data folder cannot be used, or null when it was made (or already there).</summary>
    public static string? DataFolderProblem
    {
        get
        {
            if (World.CurrentOrNull is { DataFolder: not null } world) return world.DataFolderProblem;
            _ = PersistentDataPath;
            var f = Folder.Value;
            lock (f.Gate) return f.Problem;
        }
    }

    /// <summary>
    /// Checks that <paramref name="fileName"/> could be written in the data folder by making and removing one
    /// temporary file of the atomic writer's form for it (so a crash in between leaves a name the clean-up
    /// of <see cref="RemoveStaleTemporaries"/> knows). Null when it can, otherwise why not.
    /// </summary>
    public static string? CheckDataFolderWritable(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var folder = PersistentDataPath;
        var problem = DataFolderProblem;
        if (problem != null) return problem;
        var probe = Path.Combine(folder, $".{Path.GetFileName(fileName)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            return $"files cannot be written in {folder}: {e.Message}";
        }
    }

    /// <summary>What the path names, following symbolic links (a dangling link is missing).</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Posix.Available) return Posix.KindOf(path, out _);
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>How a message names a kind of file system entry.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        _ => "a special file",
    };

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Anything else at the path (a
    /// folder, FIFO, socket or device, also behind a symbolic link) is refused before it is opened, a FIFO
    /// swapped in afterwards cannot block the open, and no more than <paramref name="maxBytes"/> + 1 bytes
    /// are ever read whatever size the file system reports. False with the kind found and the reason
    /// otherwise.
    /// </summary>
    public static bool TryReadRegularFile(string path, long maxBytes, out byte[] bytes, out FileKind kind, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = Array.Empty<byte>();
        problem = "";
        kind = KindOf(path);
        if (kind == FileKind.Missing) { problem = "no file"; return false; }
        if (kind != FileKind.Regular) { problem = $"it is {Describe(kind)}, not a file"; return false; }
        try
        {
            using var handle = Posix.Available ? Posix.OpenForReading(path) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!IsRegularWhenOpened(handle, out kind, out long reported, out problem)) return false;
            if (reported > maxBytes) { problem = $"{reported} bytes is far more than it can hold"; return false; }
            using var buffer = new MemoryStream((int)Math.Max(0, reported));
            var chunk = new byte[64 * 1024];
            long offset = 0;
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, maxBytes + 1 - offset);
                if (want <= 0) break;
                int n = RandomAccess.Read(handle, chunk.AsSpan(0, want), offset);
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
                offset += n;
            }
            if (offset > maxBytes) { problem = $"it holds more than {maxBytes} bytes"; return false; }
            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The type and size of what an open handle names, checked again on what was opened (the entry may
    /// have been swapped since its type was taken). False, with the reason, when it is not a regular file.
    /// </summary>
    internal static bool IsRegularWhenOpened(Microsoft.Win32.SafeHandles.SafeFileHandle handle, out FileKind kind, out long size, out string problem)
    {
        problem = "";
        if (!Posix.Available)
        {
            kind = FileKind.Regular;
            size = RandomAccess.GetLength(handle);
            return true;
        }
        kind = Posix.KindOf(handle, out size);
        if (kind == FileKind.Regular) return true;
        problem = $"it is {Describe(kind)}, not a file";
        return false;
    }

    /// <summary>
    /// Stops atomic writes as <paramref name="hook"/> says until the returned scope is disposed, which
    /// puts back the hook that was set before (none, outside a test). Use it with <c>using</c>, so a
    /// failing test cannot leave the hook behind for the next one.
    /// </summary>
    internal static WriteInterruption.Scope Interrupt(WriteInterruption hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var previous = Interruption;
        Interruption = hook;
        return new WriteInterruption.Scope(hook, previous);
    }

    /// <summary>Ends <see cref="Interrupt"/>'s scope: the previous hook is set again if this one is still the one set.</summary>
    internal static void EndInterruption(WriteInterruption hook, WriteInterruption? previous)
    {
        if (Interruption == hook) Interruption = previous;
    }

    /// <summary>Where the data folder is when nobody has set it.</summary>
    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        // The base-directory convention says a relative value is invalid and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(KeepBytes("XDG_DATA_HOME", xdg), AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && home == Environment.GetEnvironmentVariable("HOME")) home = KeepBytes("HOME", home);
        // A user with no entry in the password file gets "/" from the runtime: that is nobody's home.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || Path.TrimEndingDirectorySeparator(home) == "/" || home == "/")
            throw new InvalidOperationException("No home folder is known, so there is no place for the game's data; set XDG_DATA_HOME.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// A folder named in the environment keeps its bytes. The runtime decodes the variable as UTF-8 and
    /// turns bytes that are not into U+FFFD, which names another folder (so the save would be missed,
    /// and saves would go to a new sibling). When that happened, the folder the bytes name is opened and
    /// reached through its descriptor instead; the base library's calls then find that very folder.
    /// </summary>
    private static string KeepBytes(string variable, string decoded)
    {
        if (!Posix.Available || !decoded.Contains('\uFFFD', StringComparison.Ordinal)) return decoded;
        var raw = Posix.RawEnvironment(variable);
        if (raw == null) return decoded;
        try
        {
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(raw);
            return decoded; // The text really holds U+FFFD: nothing was lost.
        }
        catch (DecoderFallbackException) { }
        return Posix.FolderByBytes(raw) ?? decoded;
    }

    /// <summary>
    /// Replaces the file's content in one step: the bytes go to a temporary file beside it, are
    /// flushed to disk, and the temporary file is renamed over the target. A crash leaves either the
    /// old file or the new one, never a mix; on failure the temporary file is removed.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAllBytesAtomic(path, bytes, flushFolder: true);

    /// <inheritdoc cref="WriteAllBytesAtomic(string, byte[])"/>
    /// <param name="flushFolder">
    /// False when another atomic write in the same folder follows at once and flushes the folder itself:
    /// one folder flush then carries both renames, and a slow disk costs one flush less.
    /// </param>
    public static void WriteAllBytesAtomic(string path, byte[] bytes, bool flushFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' names no file.", nameof(path));
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        var interruption = Interruption;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (interruption is null) stream.Write(bytes, 0, bytes.Length);
                else interruption.Write(stream, bytes);
                stream.Flush();
                BeforeFlush?.Invoke(full);
                // The result of fsync must be seen: a failed flush means the bytes may never reach the
                // disk, and renaming such a file over the old one could lose both.
                if (Posix.Available) Posix.Fsync(stream.SafeFileHandle, temp);
                else stream.Flush(flushToDisk: true);
            }
            interruption?.BeforeRename();
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is not WriteInterruption.CrashException)
        {
            TryDelete(temp);
            throw;
        }
        // The rename lives in the folder; until the folder is flushed a power cut can bring the old file back.
        if (Posix.Available && flushFolder) Posix.FsyncFolder(folder);
    }

    /// <summary>
    /// Removes the temporary files that <see cref="WriteAllBytesAtomic"/> left beside the file when the
    /// process died in the middle of a write, if they were last written longer ago than
    /// <paramref name="olderThan"/> (a newer one may belong to a write still under way). Only names of
    /// the exact form the writer makes are touched; anything that cannot be removed stays. Returns how
    /// many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string path, TimeSpan olderThan)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return 0;
        string prefix = "." + Path.GetFileName(full) + ".";
#pragma warning disable RS0030 // a file's age is wall-clock time by nature: its write time is stamped by the system
        var cutoff = DateTime.UtcNow - olderThan;
#pragma warning restore RS0030
        int removed = 0;
        try
        {
            // The names start with a dot, which counts as hidden and is skipped unless asked for.
            var options = new EnumerationOptions { AttributesToSkip = 0, RecurseSubdirectories = false };
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*.tmp", options))
            {
                if (!IsTemporaryName(Path.GetFileName(temp), prefix)) continue;
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) > cutoff) continue;
                    File.Delete(temp);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>True for prefix + 32 hex digits + ".tmp", the name the atomic writer gives its temporary file.</summary>
    private static bool IsTemporaryName(string name, string prefix)
    {
        const int GuidDigits = 32;
        if (name.Length != prefix.Length + GuidDigits + 4 || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        foreach (char c in name.AsSpan(prefix.Length, GuidDigits))
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>Writes the text as UTF-8 (no byte-order mark) with <see cref="WriteAllBytesAtomic"/>.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(path, new UTF8Encoding(false).GetBytes(text));
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
