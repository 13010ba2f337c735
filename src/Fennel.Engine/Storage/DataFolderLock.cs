using Microsoft.Win32.SafeHandles;

namespace Fennel.Engine;

/// <summary>
/// Keeps a data folder to one running copy of the game. The lock is an advisory lock on a small file in
/// the folder, held for the life of the process; the kernel releases it however the process ends, so a
/// copy that crashed never blocks the next start. Asking while another copy holds it touches no file.
/// A lock belongs to a file, not to a name, so <see cref="Check"/> compares the locked file with what
/// the path names now: a lock file or folder deleted (or replaced) while the game runs is taken again
/// when nobody else has, and reported when another copy has.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Fennel.lock";

    /// <summary>The outcome of <see cref="TryAcquire"/>.</summary>
    public enum Outcome
    {
        /// <summary>This process now owns the folder.</summary>
        Acquired,
        /// <summary>Another running copy owns it.</summary>
        InUse,
        /// <summary>The lock could not be taken at all (the folder cannot be made or written); the game may run, but without saving.</summary>
        Unavailable,
    }

    /// <summary>What <see cref="Check"/> found.</summary>
    public enum Standing
    {
        /// <summary>The path still names the locked file in the same folder.</summary>
        Held,
        /// <summary>The lock file had gone or been replaced, and nobody held the new one: this process holds it again.</summary>
        Retaken,
        /// <summary>The whole folder had gone (or been replaced) and nobody held it: it is made again and held; its old content is gone.</summary>
        FolderRenewed,
        /// <summary>Another process holds the lock on what the path names now: this one must not write there any more.</summary>
        TakenByAnother,
    }

    /// <summary>
    /// The lock this process holds on its data folder, if any (set by the host that took it; read before
    /// every save). Kept per flow of control, so a test that sets one does not lend it to another.
    /// </summary>
    public static DataFolderLock? Current { get => CurrentLock.Value; set => CurrentLock.Value = value; }

    private static readonly FlowLocal<DataFolderLock?> CurrentLock = new();

    private readonly object _gate = new();
    private readonly string _folder;
    private SafeFileHandle? _handle;
    private FileStream? _stream;
    private Posix.Identity? _folderIdentity;
    private bool _lost;

    private DataFolderLock(string folder, SafeFileHandle? handle, FileStream? stream)
    {
        _folder = folder;
        _handle = handle;
        _stream = stream;
        if (Posix.Available) _folderIdentity = Posix.IdentityOf(folder, out _);
    }

    /// <summary>The folder this lock keeps.</summary>
    public string Folder => _folder;

    /// <summary>The lock file of a data folder.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Tries to take the folder for this process. <paramref name="held"/> is set only when acquired.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        held = null;
        problem = "";
        var path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            if (Posix.Available)
            {
                var handle = LockPath(path);
                if (handle == null) return Outcome.InUse;
                held = new DataFolderLock(folder, handle, null);
                return Outcome.Acquired;
            }
            // Elsewhere an exclusive share mode stands in for the lock; it too ends with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(folder, null, stream);
            return Outcome.Acquired;
        }
        catch (IOException e) when (!Posix.Available && File.Exists(path) && e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>
    /// Locks the file at the path, made if missing. Something else there (a folder, a link, a FIFO) would
    /// keep any copy from locking the folder, so it is set aside first. Null when another process holds it.
    /// </summary>
    private static SafeFileHandle? LockPath(string path)
    {
        var kind = Posix.IdentityOf(path, out var found) is null ? FileKind.Missing : found;
        if (kind != FileKind.Missing && (kind != FileKind.Regular || new FileInfo(path).LinkTarget != null))
        {
            if (CarefulFile.SetAside(path, out var error) == null) throw new IOException($"{path} is {Storage.Describe(kind)}, not a lock file, and cannot be moved aside: {error}");
        }
        return Posix.TryLock(path);
    }

    /// <summary>
    /// Compares the locked file with what the path names now (device and inode), and the folder with the
    /// one locked. When they differ and no other process holds the lock there, takes it again. Cheap (two
    /// status calls), so it runs every few seconds and before every save. Once another copy has been seen
    /// holding the folder the answer stays <see cref="Standing.TakenByAnother"/>.
    /// </summary>
    public Standing Check()
    {
        lock (_gate)
        {
            if (_lost) return Standing.TakenByAnother;
            if (!Posix.Available) return CheckElsewhere();
            if (_handle == null) return Standing.Held;
            var folderNow = Posix.IdentityOf(_folder, out var folderKind);
            bool folderRenewed = folderNow is not { } f || folderKind != FileKind.Directory
                || _folderIdentity is not { } was || f.Device != was.Device || f.Inode != was.Inode;
            var path = PathIn(_folder);
            var locked = Posix.IdentityOf(_handle);
            var named = Posix.IdentityOf(path, out _);
            if (!folderRenewed && locked is { } l && named is { } n && l.Device == n.Device && l.Inode == n.Inode && l.Links > 0)
                return Standing.Held;
            try
            {
                Directory.CreateDirectory(_folder);
                var handle = LockPath(path);
                if (handle == null)
                {
                    _lost = true;
                    return Standing.TakenByAnother;
                }
                _handle.Dispose();
                _handle = handle;
                _folderIdentity = Posix.IdentityOf(_folder, out _);
                return folderRenewed ? Standing.FolderRenewed : Standing.Retaken;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder cannot be made again or locked: nobody can be sure to own it, so this copy stops writing.
                _lost = true;
                return Standing.TakenByAnother;
            }
        }
    }

    private Standing CheckElsewhere()
    {
        // The share mode keeps the file from being deleted while it is open, so only a vanished folder can happen.
        if (Directory.Exists(_folder)) return Standing.Held;
        try
        {
            Directory.CreateDirectory(_folder);
            _stream?.Dispose();
            _stream = new FileStream(PathIn(_folder), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return Standing.FolderRenewed;
        }
        catch (IOException)
        {
            _lost = true;
            return Standing.TakenByAnother;
        }
    }

    /// <summary>Releases the folder (the process ending does the same).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _handle?.Dispose();
            _stream?.Dispose();
            _handle = null;
            _stream = null;
        }
        if (Current == this) Current = null;
    }
}
