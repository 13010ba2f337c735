/*
 * Builds a small fake game folder, packs it with Archives.TarGz and Archives.Zip, and reads both
 * results back through the platform's own tar and zip classes. Entry names, file texts and Unix
 * modes must match what was put in. The one test shares a single temporary folder between both
 * halves and deletes it at the end.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Fennel.Tools.Pack;

namespace Fennel.Tools.Tests.Pack;

public class ArchivesTests
{
    /// <summary>
    /// Unpacked on the player's machine, the game and its installer must still be executable, every
    /// file must land in the folder the archive names, and nothing else may change.
    /// </summary>
    [Fact]
    public void BothArchivesKeepThePathsUnderTheirFolderAndTheExecuteBits()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only exist on Unix.
        // The fresh GUID keeps simultaneous runs out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "fennel-archives-" + Guid.NewGuid().ToString("N"));
        string build = Path.Combine(dir, "build");
        try
        {
            Directory.CreateDirectory(Path.Combine(build, "Fennel.app", "Contents", "MacOS"));
            string game = Path.Combine(build, "Fennel.app", "Contents", "MacOS", "Fennel.Desktop");
            string notes = Path.Combine(build, "THIRD-PARTY-NOTICES.txt");
            File.WriteAllText(game, "#!/bin/sh\n");
            File.WriteAllText(notes, "notices\n");
            // Three bits each for owner, group and others: 111_101_101 is octal 755 (rwxr-xr-x),
            // 110_100_100 is 644 (rw-r--r--).
            const UnixFileMode executable = (UnixFileMode)0b111_101_101, plain = (UnixFileMode)0b110_100_100;
            File.SetUnixFileMode(game, executable);
            File.SetUnixFileMode(notes, plain);

            // The archives go beside the build folder, not inside it, so neither can be packed
            // into itself or the other.
            string tar = Path.Combine(dir, "b.tar.gz");
            Archives.TarGz(build, "Fennel/", tar);
            var tarEntries = new Dictionary<string, (UnixFileMode Mode, string Text)>();
            // Each entry's text is read before the next GetNextEntry call, because the gzip stream
            // cannot seek back. An entry without data, such as a directory, has a null DataStream
            // and would throw here.
            using (var reader = new TarReader(new GZipStream(File.OpenRead(tar), CompressionMode.Decompress)))
                while (reader.GetNextEntry() is { } entry)
                    tarEntries[entry.Name] = (entry.Mode, new StreamReader(entry.DataStream!).ReadToEnd());
            // Sorting makes the order of entries in the archive irrelevant.
            Assert.Equal(new[] { "Fennel/Fennel.app/Contents/MacOS/Fennel.Desktop", "Fennel/THIRD-PARTY-NOTICES.txt" }, tarEntries.Keys.Order());
            Assert.Equal((executable, "#!/bin/sh\n"), tarEntries["Fennel/Fennel.app/Contents/MacOS/Fennel.Desktop"]);
            Assert.Equal((plain, "notices\n"), tarEntries["Fennel/THIRD-PARTY-NOTICES.txt"]);

            string zip = Path.Combine(dir, "b.zip");
            Archives.Zip(build, "", zip);
            string unpacked = Path.Combine(dir, "unpacked");
            ZipFile.ExtractToDirectory(zip, unpacked);
            // Entry names are checked in the archive itself, since extraction would hide extra
            // directory entries.
            using (var archive = ZipFile.OpenRead(zip))
                Assert.Equal(new[] { "Fennel.app/Contents/MacOS/Fennel.Desktop", "THIRD-PARTY-NOTICES.txt" }, archive.Entries.Select(e => e.FullName).Order());
            string unpackedGame = Path.Combine(unpacked, "Fennel.app", "Contents", "MacOS", "Fennel.Desktop");
            Assert.Equal("#!/bin/sh\n", File.ReadAllText(unpackedGame));
            Assert.Equal(executable, File.GetUnixFileMode(unpackedGame));
            Assert.Equal(plain, File.GetUnixFileMode(Path.Combine(unpacked, "THIRD-PARTY-NOTICES.txt")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
