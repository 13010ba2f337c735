using System.Collections.Concurrent;

namespace Fennel.Desktop.Tests;

/// <summary>
/// The builds a player downloads, made with the README's publish command. Each platform's build is
/// published once per test run, apart from the work tree's builds, and shared by the tests that
/// only read it; a test that changes a build publishes its own with <see cref="PublishInto"/>.
/// </summary>
public static class PublishedBuilds
{
    private const string RootPrefix = "fennel-builds-";

    /// <summary>This test process's builds, named after its process id.</summary>
    private static readonly string Root = Path.Combine(Path.GetTempPath(), RootPrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private static readonly ConcurrentDictionary<string, Lazy<string>> Builds = new();

    static PublishedBuilds()
    {
        // A test host is not always let run its exit handlers: the builds of test processes that
        // have ended go first, whichever work tree they came from, so they never pile up.
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), RootPrefix + "*"))
            if (int.TryParse(Path.GetFileName(dir)[RootPrefix.Length..], out int pid) && (pid == Environment.ProcessId || !Running(pid)))
                TryDelete(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(Root);
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The folder of the shared build for <paramref name="rid"/>; do not change it.</summary>
    public static string Of(string rid)
        => Builds.GetOrAdd(rid, r => new Lazy<string>(() => PublishInto(r, Path.Combine(Root, r)))).Value;

    /// <summary>Publishes a fresh build for <paramref name="rid"/> into <paramref name="dir"/>/RID and returns that folder.</summary>
    public static string PublishInto(string rid, string dir)
    {
        string out_ = Path.Combine(dir, rid);
        var (code, output) = Commands.Run(dir, new[]
        {
            GameCommand.Dotnet, "publish", Path.Combine(RepositoryRoot(), "src", "Fennel.Desktop"), "-c", "Release", "-r", rid, "-o", out_,
            // Its own bin and obj, so the test neither uses nor disturbs the work tree's builds.
            "--artifacts-path", Path.Combine(dir, "artifacts-" + rid), "-nologo",
        });
        // The intermediate files weigh more than the build; only the build is kept.
        TryDelete(Path.Combine(dir, "artifacts-" + rid));
        Assert.True(code == 0, $"dotnet publish -r {rid} failed ({code}):\n{output}");
        return out_;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fennel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Fennel.slnx above " + AppContext.BaseDirectory);
    }

    public static string NewFolder(string prefix = "fennel-publish-")
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
