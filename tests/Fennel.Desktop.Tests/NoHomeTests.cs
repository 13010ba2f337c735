using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>A user with no home and no XDG_DATA_HOME: the game runs with saving off, never in a place other users share.</summary>
public class NoHomeTests
{
    /// <summary>
    /// What another user can plant in the shared temporary folder the game once fell back to (TMPDIR's
    /// no-data-folder/Fennel): a FIFO
    /// where the settings would be read, and the lock file held. The real game, run as a user with no
    /// entry in the password file and no HOME, must neither hang on the one nor leave because of the other.
    /// </summary>
    [WindowPlayFact]
    public void WithNoHomeSavingIsOffAndNothingPlantedInASharedFolderIsTouched()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || Display.FindOnPath("setpriv") == null) return;
        // The game's temporary folder is one of this test's (TMPDIR), open to every user like /tmp, so
        // that no other test on the machine meets what is planted in it.
        string temp = Path.Combine(Path.GetTempPath(), "fennel-nohome-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        File.SetUnixFileMode(temp, (UnixFileMode)Convert.ToInt32("1777", 8));
        string planted = Path.Combine(temp, "no-data-folder", "Fennel");
        Directory.CreateDirectory(planted);
        string fifo = Path.Combine(planted, "player-settings.json"), lockFile = Path.Combine(planted, "Fennel.lock");
        using (var p = Process.Start("mkfifo", fifo)!) p.WaitForExit();
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", lockFile, "sh", "-c", "echo held; exec sleep 120"]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "/usr/share/dotnet/dotnet";
            var start = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
            // A user id with no entry in the password file: the runtime knows no home for it.
            foreach (var a in new[] { "--reuid=54321", "--regid=54321", "--clear-groups" }) start.ArgumentList.Add(a);
            foreach (var a in Display.Launcher!) start.ArgumentList.Add(a);
            foreach (var a in new[] { dotnet, Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll"), "--frames", "30" }) start.ArgumentList.Add(a);
            start.Environment.Remove("HOME");
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment["TMPDIR"] = temp;
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            bool ended = game.WaitForExit(TimeSpan.FromSeconds(90));
            if (!ended) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            string output = stdout.Result + stderr.Result;
            Assert.True(ended, "the game hung\n" + output);
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("[Error] Saving is off for this run, progress will not be kept: No home folder is known", output);
            Assert.DoesNotContain("no-data-folder", output);
            Assert.Equal(Fennel.Engine.FileKind.Fifo, Fennel.Engine.Storage.KindOf(fifo));
            // The run's own folder is gone with it: only what was planted is left.
            Assert.Equal(new[] { Path.Combine(temp, "no-data-folder") }, Directory.GetDirectories(temp));
        }
        finally
        {
            if (!holder.HasExited) holder.Kill(entireProcessTree: true);
            Directory.Delete(temp, recursive: true);
        }
    }
}

/// <summary>A data folder whose path holds bytes that are not UTF-8 (an old file system, a name from another system).</summary>
public class RawPathTests
{
    [WindowPlayFact]
    public void AFolderNameThatIsNotUtf8FindsItsSaveAndMakesNoSibling()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "fennel-bytes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The shell passes the byte 0xFF in XDG_DATA_HOME as it is; the runtime alone would read it as U+FFFD.
            string first = Run(dir), second = Run(dir);
            Assert.Contains("[Info] No save file; starting a new game", first);
            Assert.DoesNotContain("No save file", second);
            Assert.DoesNotContain("[Error]", second);
            // One folder, the one the bytes name; no sibling whose name holds U+FFFD itself.
            Assert.Single(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            // The base library cannot name what is inside either; the shell can.
            using var rm = Process.Start("rm", ["-rf", dir]);
            rm.WaitForExit();
        }
    }

    private static string Run(string dir)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(Display.Launcher!.Count > 0 ? Display.Launcher[0] : "/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in Display.Launcher.Skip(1)) start.ArgumentList.Add(a);
        if (Display.Launcher.Count > 0) start.ArgumentList.Add("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("XDG_DATA_HOME=\"$(printf '%s/d\\377ata' \"$FENNEL_DIR\")\" exec \"$FENNEL_DOTNET\" \"$FENNEL_DLL\" --frames 30");
        start.Environment["FENNEL_DIR"] = dir;
        start.Environment["FENNEL_DOTNET"] = dotnet;
        start.Environment["FENNEL_DLL"] = Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll");
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not end");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        return stdout.Result + stderr.Result;
    }
}
