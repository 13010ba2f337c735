using System.Formats.Tar;
using System.IO.Compression;

namespace Fennel.Tools.Pack;

/// <summary>
/// Packs a build folder for handing over: a gzip'd tar for Linux, a zip for Windows and macOS. Each
/// file keeps its Unix permissions, so the executables stay executable once unpacked.
/// </summary>
public static class Archives
{
    /// <summary>Every file under <paramref name="folder"/> as <paramref name="prefix"/> + its path inside, with '/' between parts.</summary>
    private static IEnumerable<(string Path, string Name)> Files(string folder, string prefix)
        => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (f, prefix + Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/')));

    public static void TarGz(string folder, string prefix, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (path, name) in Files(folder, prefix)) tar.WriteEntry(path, name);
    }

    public static void Zip(string folder, string prefix, string archive)
    {
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (path, name) in Files(folder, prefix))
        {
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.SmallestSize);
            // Unzip tools read the Unix permissions from the top half of the external attributes.
            if (!OperatingSystem.IsWindows())
                entry.ExternalAttributes = (int)(0x8000 | (uint)File.GetUnixFileMode(path)) << 16;
        }
    }
}
