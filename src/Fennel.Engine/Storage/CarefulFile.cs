using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Fennel.Engine;

/// <summary>
/// The one way the game opens its own small files in the data folder (settings, preferences, the
/// analytics log) besides the save: only a regular file is read or appended to (a folder, FIFO,
/// socket or device, also behind a link, is refused before anything is opened, and an open can never
/// block), reads stop at a cap whatever size the file system reports, appends stop at a cap on the
/// file's size, and a bad file is set aside under a numbered ".corrupt" name that never replaces an
/// earlier one.
/// </summary>
public static class CarefulFile
{
    /// <summary>The suffix of a file set aside; a second one gets ".corrupt1", and so on.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>What <see cref="TryReadText"/> found.</summary>
    public enum Read
    {
        /// <summary>Nothing at the path: use the defaults, with nothing to say.</summary>
        Missing,
        /// <summary>The text was read.</summary>
        Text,
        /// <summary>Something is there that must not be read (not a file, too big, not UTF-8, unreadable); the problem says what.</summary>
        Refused,
    }

    /// <summary>
    /// Reads a whole UTF-8 text file of at most <paramref name="maxBytes"/> bytes through
    /// <see cref="Storage.TryReadRegularFile"/>. A leading byte-order mark is dropped; invalid UTF-8 is refused.
    /// </summary>
    public static Read TryReadText(string path, long maxBytes, out string text, out string problem)
    {
        text = "";
        if (Storage.TryReadRegularFile(path, maxBytes, out var bytes, out var kind, out problem))
        {
            try
            {
                var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
                int skip = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
                text = utf8.GetString(bytes, skip, bytes.Length - skip);
                return Read.Text;
            }
            catch (DecoderFallbackException)
            {
                problem = "it is not UTF-8 text";
                return Read.Refused;
            }
        }
        return kind == FileKind.Missing && problem == "no file" ? Read.Missing : Read.Refused;
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, folder, link or special file) to the first
    /// free name of <c>path.corrupt</c>, <c>path.corrupt1</c>, … (or of another <paramref name="suffix"/>),
    /// so nothing set aside earlier is ever replaced. Returns the new path, or null with the reason when it
    /// cannot be moved.
    /// </summary>
    public static string? SetAside(string path, out string error, string suffix = CorruptSuffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        error = "";
        var aside = path + suffix;
        for (int i = 1; Path.Exists(aside) || IsLink(aside); i++) aside = $"{path}{suffix}{i}";
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Appends to the regular file at <paramref name="path"/> (made if missing), as long as it stays within
    /// <paramref name="maxFileBytes"/>. Anything but a regular file is refused without blocking. False with
    /// the reason otherwise; nothing is written then.
    /// </summary>
    public static bool TryAppend(string path, ReadOnlySpan<byte> bytes, long maxFileBytes, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        problem = "";
        var kind = Storage.KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing)) { problem = $"it is {Storage.Describe(kind)}, not a file"; return false; }
        try
        {
            using SafeFileHandle handle = Posix.Available ? Posix.OpenForAppending(path) : File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (!Storage.IsRegularWhenOpened(handle, out _, out long size, out problem)) return false;
            if (size + bytes.Length > maxFileBytes) { problem = $"it has reached its limit of {maxFileBytes} bytes"; return false; }
            RandomAccess.Write(handle, bytes, size);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
