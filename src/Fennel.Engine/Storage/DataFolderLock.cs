using Microsoft.Win32.SafeHandles;

namespace Fennel.Engine;

/// <summary>
/// Keeps a data folder to one running copy of the game. The lock is an advisory lock on a small file in
/// the folder, held for the life of the process; the kernel releases it however the process ends, so a
/// copy that crashed never blocks the next start. Asking while another copy holds it touches no file.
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

    private SafeFileHandle? _handle;
    private FileStream? _stream;

    private DataFolderLock(SafeFileHandle? handle, FileStream? stream)
    {
        _handle = handle;
        _stream = stream;
    }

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
                var handle = Posix.TryLock(path);
                if (handle == null) return Outcome.InUse;
                held = new DataFolderLock(handle, null);
                return Outcome.Acquired;
            }
            // Elsewhere an exclusive share mode stands in for the lock; it too ends with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(null, stream);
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

    /// <summary>Releases the folder (the process ending does the same).</summary>
    public void Dispose()
    {
        _handle?.Dispose();
        _stream?.Dispose();
        _handle = null;
        _stream = null;
    }
}
