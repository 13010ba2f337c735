using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>
/// The builds a player downloads, made with the README's publish command. Each platform's build is
/// published once per test run, apart from the work tree's builds, and shared by the tests that
/// only read it; a test that changes a build publishes its own with <see cref="PublishInto"/>.
/// </summary>
public static class PublishedBuilds
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);

    private static readonly string Root = Path.Combine(Path.GetTempPath(), "fennel-builds-" + Guid.NewGuid().ToString("N"));
    private static readonly ConcurrentDictionary<string, Lazy<string>> Builds = new();

    static PublishedBuilds()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
    }

    /// <summary>The folder of the shared build for <paramref name="rid"/>; do not change it.</summary>
    public static string Of(string rid)
        => Builds.GetOrAdd(rid, r => new Lazy<string>(() => PublishInto(r, Path.Combine(Root, r)))).Value;

    /// <summary>Publishes a fresh build for <paramref name="rid"/> into <paramref name="dir"/>/RID and returns that folder.</summary>
    public static string PublishInto(string rid, string dir)
    {
        string out_ = Path.Combine(dir, rid);
        var (code, output) = Run(dir, new[]
        {
            GameCommand.Dotnet, "publish", Path.Combine(RepositoryRoot(), "src", "Fennel.Desktop"), "-c", "Release", "-r", rid, "-o", out_,
            // Its own bin and obj, so the test neither uses nor disturbs the work tree's builds.
            "--artifacts-path", Path.Combine(dir, "artifacts-" + rid), "-nologo",
        });
        Assert.True(code == 0, $"dotnet publish -r {rid} failed ({code}):\n{output}");
        return out_;
    }

    /// <summary>Runs a command line to its end (or fails the test at the time-out); the output is standard output then error.</summary>
    public static (int Code, string Output) Run(string workingDirectory, IReadOnlyList<string> command, IReadOnlyDictionary<string, string>? environment = null)
    {
        Directory.CreateDirectory(workingDirectory);
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{string.Join(' ', command)} did not end within {Timeout.TotalSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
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
