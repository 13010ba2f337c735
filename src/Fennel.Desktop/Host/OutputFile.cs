using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>
/// The files the command line asks the game to write (the screenshot, the interface map). They are
/// written only over a regular file or at a new path: a device, FIFO, socket or folder there is refused
/// and left as it is, even when the game runs as root. Each write goes to a temporary file beside the
/// target and is renamed over it, so the file appears whole or not at all.
/// </summary>
public static class OutputFile
{
    /// <summary>Why the path must not be written, or null when it may (a regular file, also behind a link, or nothing yet).</summary>
    public static string? Problem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var kind = Storage.KindOf(path);
        if (kind is FileKind.Regular or FileKind.Missing)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && Storage.KindOf(folder) != FileKind.Directory) return $"its folder {folder} does not exist";
            return null;
        }
        return $"it is {Storage.Describe(kind)}, not a file";
    }

    /// <summary>A temporary name beside <paramref name="path"/> ending with <paramref name="extension"/> (raylib picks the image format from it).</summary>
    public static string TemporaryFor(string path, string extension = ".tmp")
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{extension}");
    }

    /// <summary>
    /// Puts a finished temporary file in place of <paramref name="path"/>, after checking once more that
    /// the path may be written (it may have changed since the start). The temporary file goes either way.
    /// </summary>
    public static void Commit(string temp, string path)
    {
        try
        {
            if (Problem(path) is { } problem) throw new IOException($"Not writing {path}: {problem}.");
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Writes the text whole in place of <paramref name="path"/>.</summary>
    public static void WriteAllText(string path, string text)
    {
        if (Problem(path) is { } problem) throw new IOException($"Not writing {path}: {problem}.");
        var temp = TemporaryFor(path);
        try { File.WriteAllText(temp, text); }
        catch
        {
            if (File.Exists(temp)) File.Delete(temp);
            throw;
        }
        Commit(temp, path);
    }
}
