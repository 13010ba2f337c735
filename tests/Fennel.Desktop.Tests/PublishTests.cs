using System.Diagnostics;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>
/// The builds a player downloads: `dotnet publish -r RID` makes a folder that carries the .NET
/// runtime, so the game starts on a machine with no .NET at all.
/// </summary>
public class PublishTests
{
    private readonly ITestOutputHelper _output;

    public PublishTests(ITestOutputHelper output) => _output = output;

    [WindowPlayFact]
    public void TheLinuxBuildStartsWithoutDotnetAndItsMenuEntryPointsAtIt()
    {
        string dir = PublishedBuilds.NewFolder();
        try
        {
            string published = PublishedBuilds.PublishInto("linux-x64", dir);
            foreach (var file in new[] { "Fennel.Desktop", "libraylib.so", "libcoreclr.so", "fennel.png", "fennel.desktop", "install-desktop-entry.sh" })
                Assert.True(File.Exists(Path.Combine(published, file)), $"the build has no {file}");
            Assert.True(IsExecutable(Path.Combine(published, "Fennel.Desktop")), "the executable has no execute bit");
            Assert.True(IsExecutable(Path.Combine(published, "install-desktop-entry.sh")), "the installer has no execute bit");
            // Self-contained: the runtime comes with the build rather than being looked for.
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(published, "Fennel.Desktop.runtimeconfig.json")));

            // A folder a player might unpack it into: a space, a quote and a dollar sign must all survive.
            string moved = Path.Combine(dir, "Player's games", "$HOME fennel");
            Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
            Directory.Move(published, moved);
            string home = Path.Combine(dir, "home");
            Directory.CreateDirectory(home);

            // Nothing of .NET is reachable: an empty environment, no PATH to a dotnet, no DOTNET_ROOT.
            string shot = Path.Combine(dir, "shot.png");
            var (code, output) = Run(dir, new[] { "HOME=" + home, "PATH=/nonexistent", Path.Combine(moved, "Fennel.Desktop"), "--frames", "60", "--screenshot", shot }, withDisplay: true);
            _output.WriteLine(output);
            Assert.True(code == 0, $"exit {code}\n{output}");
            Assert.DoesNotContain("[Error]", output);
            var image = PngImage.Read(shot);
            var stats = PictureStats.Of(image);
            _output.WriteLine($"{image.Width}x{image.Height}: {stats}");
            Assert.True(image.Width * 960 == image.Height * 540, $"picture is {image.Width}x{image.Height}");
            Assert.True(stats.DistinctColors > 100, "the first screen looks blank: " + stats);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Fennel", "Fennel.qor")), "the game saved nothing in the player's data folder");

            // The menu entry the installer writes starts exactly this executable and names the icon it installs.
            var (installCode, installOutput) = Run(dir, new[] { "env", "-i", "HOME=" + home, "PATH=/usr/bin:/bin", Path.Combine(moved, "install-desktop-entry.sh") }, withDisplay: false);
            Assert.True(installCode == 0, $"the installer failed ({installCode}): {installOutput}");
            string entry = Path.Combine(home, ".local", "share", "applications", "fennel.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Contains("[Desktop Entry]", lines);
            Assert.Contains("Icon=fennel", lines);
            Assert.Equal(Path.Combine(moved, "Fennel.Desktop"), ExecProgram(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "fennel.png")), "the icon was not installed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheWindowsBuildIsAWindowedProgramWithTheGamesIconAndName()
    {
        string published = PublishedBuilds.Of("win-x64");
        foreach (var file in new[] { "Fennel.Desktop.exe", "raylib.dll", "coreclr.dll", "fennel.png" })
            Assert.True(File.Exists(Path.Combine(published, file)), $"the Windows build has no {file}");
        // The Linux menu entry belongs to the Linux build only.
        Assert.False(File.Exists(Path.Combine(published, "fennel.desktop")));

        var exe = PeFile.Read(Path.Combine(published, "Fennel.Desktop.exe"));
        // Started from Explorer, a console program would open a console window beside the game.
        Assert.Equal(PeFile.WindowsGui, exe.Subsystem);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, exe.IconSizes());
        Assert.Equal(7, exe.Resources(PeFile.IconResource).Count);
        Assert.Equal("Fennel", exe.VersionString("ProductName"));
        Assert.Equal("Fennel", exe.VersionString("FileDescription"));
        string version = ProjectVersion();
        Assert.StartsWith(version, exe.VersionString("ProductVersion"));
        Assert.StartsWith(version, exe.VersionString("FileVersion"));
    }

    /// <summary>The version Directory.Build.props gives the game.</summary>
    public static string ProjectVersion()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(PublishedBuilds.RepositoryRoot(), "Directory.Build.props"));
        return props.Descendants("Version").Single().Value.Trim();
    }

    /// <summary>The program an Exec line starts, read back as a desktop reads it (string escapes, then quoting).</summary>
    private static string ExecProgram(string line)
    {
        string value = line["Exec=".Length..];
        var unescaped = new System.Text.StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                i++;
                unescaped.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
            }
            else unescaped.Append(value[i]);
        }
        string text = unescaped.ToString();
        Assert.True(text.Length >= 2 && text[0] == '"', $"the program is not quoted: {line}");
        var program = new System.Text.StringBuilder();
        for (int i = 1; i < text.Length; i++)
        {
            if (text[i] == '"') return program.ToString().Replace("%%", "%");
            if (text[i] == '\\' && i + 1 < text.Length) i++;
            program.Append(text[i]);
        }
        Assert.Fail($"unterminated quote: {line}");
        return "";
    }

    /// <summary>
    /// Runs a command line. With a display, it runs on the current one or a private one from
    /// xvfb-run, in an emptied environment (env -i) that keeps only the display's variables and the
    /// ones the command line starts with (NAME=value).
    /// </summary>
    private static (int Code, string Output) Run(string workingDirectory, IReadOnlyList<string> command, bool withDisplay)
    {
        var line = new List<string>();
        if (withDisplay)
        {
            line.AddRange(Display.Launcher!);
            line.AddRange(new[] { "/bin/sh", "-c", "exec env -i DISPLAY=\"$DISPLAY\" XAUTHORITY=\"${XAUTHORITY:-}\" \"$@\"", "fennel" });
        }
        line.AddRange(command);
        return PublishedBuilds.Run(workingDirectory, line);
    }

    /// <summary>True when a 64-bit Mach-O file has a code-signature load command.</summary>
    private static bool HasMachOSignature(string path)
    {
        const uint Magic64 = 0xfeedfacf, CodeSignature = 0x1d;
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 32 || BitConverter.ToUInt32(bytes, 0) != Magic64) return false;
        uint commands = BitConverter.ToUInt32(bytes, 16);
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= bytes.Length; i++)
        {
            if (BitConverter.ToUInt32(bytes, at) == CodeSignature) return true;
            at += (int)BitConverter.ToUInt32(bytes, at + 4);
        }
        return false;
    }

    private static bool IsExecutable(string path)
        => OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;
}
