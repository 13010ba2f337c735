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

    [Theory]
    [InlineData("osx-arm64", 0x0100000C)]
    [InlineData("osx-x64", 0x01000007)]
    public void TheMacBuildIsAnAppBundleWithItsPlistIconAndSignedExecutable(string rid, int cpuType)
    {
        string published = PublishedBuilds.Of(rid);
        Assert.Equal(new[] { "Fennel.app", "THIRD-PARTY-NOTICES.txt" }, Directory.GetFileSystemEntries(published).Select(Path.GetFileName).Order());
        string contents = Path.Combine(published, "Fennel.app", "Contents");
        string macOS = Path.Combine(contents, "MacOS");
        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        _output.WriteLine(string.Join("\n", plist.Select(p => $"{p.Key} = {p.Value}")));

        string executable = Path.Combine(macOS, plist["CFBundleExecutable"]);
        foreach (var file in new[] { executable, Path.Combine(macOS, "libraylib.dylib"), Path.Combine(macOS, "libcoreclr.dylib"), Path.Combine(macOS, "Fennel.Desktop.dll"),
                     Path.Combine(macOS, "fennel.png"), Path.Combine(macOS, "fonts", "DejaVuSans-Bold.ttf"), Path.Combine(contents, "Resources", "THIRD-PARTY-NOTICES.txt") })
            Assert.True(File.Exists(file), $"the {rid} bundle has no {Path.GetRelativePath(published, file)}");
        Assert.True(IsExecutable(executable), "the bundle's executable has no execute bit");
        var machO = MachO.Read(executable);
        Assert.Equal(cpuType, machO.CpuType);
        // Apple silicon refuses to start an executable without a code signature (ad hoc will do).
        Assert.True(machO.Signed, "the macOS executable carries no code signature");

        Assert.Equal("Fennel", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", plist["CFBundleIdentifier"]);
        string version = ProjectVersion();
        Assert.Equal(version, plist["CFBundleShortVersionString"]);
        Assert.Equal(version, plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        string icon = Path.Combine(contents, "Resources", plist["CFBundleIconFile"]);
        Assert.True(File.Exists(icon), $"the plist names the icon {plist["CFBundleIconFile"]}, which the bundle lacks");
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(icon)[..4]);

        // The bundle asks for at least the macOS every library in it was built for, or a Mac too
        // old would start it only to fail loading one.
        var stated = Version.Parse(plist["LSMinimumSystemVersion"]);
        var minimum = new Version(stated.Major, stated.Minor, Math.Max(0, stated.Build));
        foreach (var file in Directory.GetFiles(macOS, "*", SearchOption.AllDirectories))
            if (MachO.TryRead(file) is { MinimumSystem: { } needs })
                Assert.True(minimum >= needs, $"{Path.GetFileName(file)} needs macOS {needs}, the plist says {minimum}");
    }

    /// <summary>The key-value pairs of a plist's top dictionary, with true and false as text.</summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        var dict = System.Xml.Linq.XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var pairs = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            pairs[dict[i].Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return pairs;
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void EveryBuildCarriesTheNoticesOfWhatItShips(string rid)
    {
        string published = PublishedBuilds.Of(rid);
        string notices = File.ReadAllText(Path.Combine(published, "THIRD-PARTY-NOTICES.txt"));
        string app = rid.StartsWith("osx", StringComparison.Ordinal) ? Path.Combine(published, "Fennel.app", "Contents", "MacOS") : published;
        using var deps = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(app, "Fennel.Desktop.deps.json")));
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var (name, version) = (library.Name.Split('/')[0], library.Name.Split('/')[1]);
            switch (library.Value.GetProperty("type").GetString())
            {
                case "package":
                    Assert.True(NoticesEntries.Names(notices).Contains($"{name} {version}"), $"the {rid} build ships {name} {version}, which its notices do not name");
                    break;
                case "runtimepack":
                    Assert.Contains($".NET runtime and libraries {version}", NoticesEntries.Names(notices));
                    break;
            }
        }
        // The runtime's own notices of what it carries come along, word for word.
        Assert.Contains(".NET Runtime uses third-party libraries", notices);
        Assert.DoesNotContain("@DOTNET_RUNTIME_VERSION@", notices);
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
        return Commands.Run(workingDirectory, line);
    }

    private static bool IsExecutable(string path)
        => OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;
}
