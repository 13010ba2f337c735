using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fennel.Engine;

/// <summary>
/// The few C library calls the storage code needs on Linux that the base library does not offer: the
/// file type before anything is opened, an open that cannot block on a FIFO, an fsync whose result is
/// seen, a folder flush, and an advisory lock that the kernel drops when the process dies.
/// </summary>
internal static class Posix
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxNlink = 0x4, StatxIno = 0x100, StatxSize = 0x200;
    private const int ORdOnly = 0, OWrOnly = 1, OAppend = 0x400, ORdWr = 2, OCreat = 0x40, ONoCtty = 0x100, ONonBlock = 0x800, ODirectory = 0x10000, OCloExec = 0x80000;
    private const int LockEx = 2, LockNb = 4;
    private const int EIntr = 4, EWouldBlock = 11, EInval = 22, ERofs = 30, ENotSup = 95;

    /// <summary>True where these calls exist (Linux on any architecture: statx has the same layout on all of them).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int StatxCall(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int OpenCall(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int OpenBytesCall(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "mkdir")]
    private static extern int MkdirBytesCall(byte[] path, int mode);

    private const int OPath = 0x200000;

    /// <summary>
    /// A path that reaches the folder named by raw bytes (which need not be UTF-8): the folder is opened
    /// (made first if missing) and kept open, and its descriptor's entry in /proc stands for it, so every
    /// later call through the base library finds the very folder those bytes name. Null when it cannot be opened.
    /// </summary>
    public static string? FolderByBytes(byte[] path)
    {
        var terminated = new byte[path.Length + 1];
        path.CopyTo(terminated, 0);
        int fd = OpenBytesCall(terminated, OPath | ODirectory | OCloExec, 0);
        if (fd < 0 && MkdirBytesCall(terminated, Convert.ToInt32("700", 8)) == 0)
            fd = OpenBytesCall(terminated, OPath | ODirectory | OCloExec, 0);
        return fd < 0 ? null : "/proc/self/fd/" + fd.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The raw bytes of an environment variable of this process, as the system passed them (null when unset).</summary>
    public static byte[]? RawEnvironment(string name)
    {
        byte[] all;
        try { all = File.ReadAllBytes("/proc/self/environ"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var prefix = System.Text.Encoding.ASCII.GetBytes(name + "=");
        int start = 0;
        while (start < all.Length)
        {
            int end = Array.IndexOf(all, (byte)0, start);
            if (end < 0) end = all.Length;
            var entry = all.AsSpan(start, end - start);
            if (entry.StartsWith(prefix)) return entry[prefix.Length..].ToArray();
            start = end + 1;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int CloseCall(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int FsyncCall(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int FlockCall(int fd, int operation);

    [DllImport("libc", EntryPoint = "strerror")]
    private static extern IntPtr StrErrorCall(int errno);

    /// <summary>
    /// Test seam: when set, every fsync of this flow of control (the test and the writer threads it
    /// starts) reports this error number instead of calling the kernel.
    /// </summary>
    internal static int? InjectedFsyncError { get => InjectedFsync.Value; set => InjectedFsync.Value = value; }

    private static readonly FlowLocal<int?> InjectedFsync = new();

    public static string Describe(int errno)
    {
        var text = Marshal.PtrToStringAnsi(StrErrorCall(errno));
        return string.IsNullOrEmpty(text) ? $"error {errno}" : text;
    }

    /// <summary>What sits at the path, following symbolic links; <see cref="FileKind.Missing"/> when nothing (or a dangling link) does.</summary>
    public static FileKind KindOf(string path, out long size)
    {
        var buffer = new byte[256];
        size = 0;
        if (StatxCall(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return FileKind.Missing;
        size = BitConverter.ToInt64(buffer, 40);
        return KindFromMode(BitConverter.ToUInt16(buffer, 28));
    }

    /// <summary>The type of an open descriptor.</summary>
    public static FileKind KindOf(SafeFileHandle handle, out long size)
    {
        var buffer = new byte[256];
        size = 0;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            if (StatxCall(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0) return FileKind.Missing;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        size = BitConverter.ToInt64(buffer, 40);
        return KindFromMode(BitConverter.ToUInt16(buffer, 28));
    }

    /// <summary>What identifies a file system entry: its device and inode, and how many names it has left.</summary>
    public readonly record struct Identity(ulong Device, ulong Inode, uint Links);

    /// <summary>The identity of what the path names (following links); null when nothing is there.</summary>
    public static Identity? IdentityOf(string path, out FileKind kind)
    {
        var buffer = new byte[256];
        kind = FileKind.Missing;
        if (StatxCall(AtFdCwd, path, 0, StatxType | StatxNlink | StatxIno, buffer) != 0) return null;
        kind = KindFromMode(BitConverter.ToUInt16(buffer, 28));
        return IdentityFrom(buffer);
    }

    /// <summary>The identity of an open descriptor (a file unlinked since it was opened has no links left).</summary>
    public static Identity? IdentityOf(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (StatxCall((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxNlink | StatxIno, buffer) != 0) return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return IdentityFrom(buffer);
    }

    private static Identity IdentityFrom(byte[] buffer)
    {
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new Identity(device, BitConverter.ToUInt64(buffer, 32), BitConverter.ToUInt32(buffer, 16));
    }

    private static FileKind KindFromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        _ => FileKind.Other,
    };

    /// <summary>Opens for reading without blocking (a FIFO with no writer opens at once) and without taking a terminal.</summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        int fd = OpenCall(path, ORdOnly | ONonBlock | ONoCtty | OCloExec, 0);
        if (fd < 0) throw Failure("open", path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Opens for appending, creating the file (for this user alone) if needed, without blocking on a FIFO or taking a terminal.</summary>
    public static SafeFileHandle OpenForAppending(string path)
    {
        int fd = OpenCall(path, OWrOnly | OAppend | OCreat | ONonBlock | ONoCtty | OCloExec, Convert.ToInt32("600", 8));
        if (fd < 0) throw Failure("open", path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Flushes an open file to the disk; a failure is an <see cref="IOException"/>.</summary>
    public static void Fsync(SafeFileHandle handle, string path, bool isFolder = false)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int result, errno = 0;
            if (InjectedFsyncError is int injected) { result = -1; errno = injected; }
            else
            {
                do { result = FsyncCall((int)handle.DangerousGetHandle()); errno = result < 0 ? Marshal.GetLastPInvokeError() : 0; }
                while (result < 0 && errno == EIntr);
            }
            if (result == 0) return;
            // A folder on a file system that cannot flush folders has nothing to flush.
            if (isFolder && errno is EInval or ERofs or ENotSup) return;
            throw new IOException($"Flushing {path} to disk failed: {Describe(errno)}");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the disk.</summary>
    public static void FsyncFolder(string folder)
    {
        int fd = OpenCall(folder, ORdOnly | ODirectory | OCloExec, 0);
        if (fd < 0) throw Failure("open the folder", folder);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        Fsync(handle, folder, isFolder: true);
    }

    /// <summary>
    /// Opens (creating it if needed) and locks the file for this process alone. Null when another process
    /// holds the lock; the kernel releases it when the holder exits in any way.
    /// </summary>
    public static SafeFileHandle? TryLock(string path)
    {
        int fd = OpenCall(path, ORdWr | OCreat | OCloExec, Convert.ToInt32("644", 8));
        if (fd < 0) throw Failure("open", path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int result, errno;
        do { result = FlockCall(fd, LockEx | LockNb); errno = result < 0 ? Marshal.GetLastPInvokeError() : 0; }
        while (result < 0 && errno == EIntr);
        if (result == 0) return handle;
        handle.Dispose();
        if (errno == EWouldBlock) return null;
        throw new IOException($"Could not lock {path}: {Describe(errno)}");
    }

    private static IOException Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"Could not {what} {path}: {Describe(errno)}");
    }
}
