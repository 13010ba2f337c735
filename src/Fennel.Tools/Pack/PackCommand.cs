/*
 * Builds and packs one platform at a time: a platform's folder is emptied, published into and
 * archived before the next one starts. The first failed publish ends the run, and archives already
 * written stay. The exit code is 2 for bad options, 1 when no repository root is found or a
 * publish fails, and 0 when the loop completes.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace Fennel.Tools.Pack;

/// <summary>
/// Makes the builds a player downloads and packs each one: publishes the game for Linux, Windows
/// and macOS (Apple silicon and Intel) into out/RID, then writes out/Fennel-VERSION-RID.tar.gz
/// (Linux, with the menu entry script) or .zip (Windows; macOS, holding Fennel.app).
/// </summary>
public static class PackCommand
{
    /// <summary>
    /// Run picks the archive format by prefix: "linux" gives a tar, "win" a zip, and any other name
    /// is packed as macOS, with no "Fennel/" folder around it.
    /// </summary>
    public static readonly string[] Platforms = { "linux-x64", "win-x64", "osx-arm64", "osx-x64" };

    public static int Run(string[] args)
    {
        string? outDir = null;
        var only = new List<string>();
        if (!OptionPairs.Read(args, (name, value) =>
        {
            switch (name)
            {
                case "--out":
                    outDir = value;
                    return true;
                // An unlisted platform falls through to default and is refused as a bad option.
                // Repeating --only adds platforms, while a repeated --out keeps the last value.
                case "--only" when Platforms.Contains(value):
                    only.Add(value);
                    return true;
                default:
                    return false;
            }
        }, out string problem))
        {
            Console.Error.WriteLine("pack: " + problem);
            return 2;
        }
        string? root = RepositoryRoot(Directory.GetCurrentDirectory());
        if (root == null)
        {
            Console.Error.WriteLine("pack: run it inside the repository (no Fennel.slnx above " + Directory.GetCurrentDirectory() + ")");
            return 1;
        }
        // Made absolute here because Publish runs in the repository root, where a relative --out
        // would point to a different folder than it does here.
        outDir = Path.GetFullPath(outDir ?? Path.Combine(root, "out"));
        // Single throws unless the file holds exactly one Version element.
        string version = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();
        Directory.CreateDirectory(outDir);

        foreach (var rid in only.Count > 0 ? only : Platforms.ToList())
        {
            string build = Path.Combine(outDir, rid);
            // A build left from before would mix its files into this one.
            if (Directory.Exists(build)) Directory.Delete(build, recursive: true);
            Console.WriteLine($"publishing {rid} ...");
            int code = Publish(root, rid, build);
            if (code != 0)
            {
                Console.Error.WriteLine($"pack: dotnet publish -r {rid} failed with {code}");
                return 1;
            }
            string name = $"Fennel-{version}-{rid}";
            string archive;
            if (rid.StartsWith("linux", StringComparison.Ordinal))
                Archives.TarGz(build, "Fennel/", archive = Path.Combine(outDir, name + ".tar.gz"));
            else if (rid.StartsWith("win", StringComparison.Ordinal))
                Archives.Zip(build, "Fennel/", archive = Path.Combine(outDir, name + ".zip"));
            else
                Archives.Zip(build, "", archive = Path.Combine(outDir, name + ".zip")); // Fennel.app and the notices
            // A path outside the repository starts with ".." when made relative, so the full path
            // is shown instead.
            string shown = Path.GetRelativePath(root, archive) is var inside && !inside.StartsWith("..", StringComparison.Ordinal) ? inside : archive;
            Console.WriteLine($"  {shown}: {Megabytes(new FileInfo(archive).Length)} (unpacked {Megabytes(FolderSize(build))})");
        }
        return 0;
    }

    private static int Publish(string root, string rid, string output)
    {
        // The dotnet command line sets this variable to its own path, so the same host is reused;
        // unset or empty, "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Fennel.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Checks the starting folder first, then each parent; null once the top of the drive is
    /// passed.
    /// </summary>
    private static string? RepositoryRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fennel.slnx"))) return dir.FullName;
        return null;
    }

    private static long FolderSize(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    /// <summary>
    /// Decimal megabytes: 12,345,678 bytes gives 12.3.
    /// </summary>
    private static string Megabytes(long bytes) => $"{bytes / 1e6:0.0} MB";
}
