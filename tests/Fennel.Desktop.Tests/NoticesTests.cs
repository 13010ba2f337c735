using System.Xml.Linq;

namespace Fennel.Desktop.Tests;

/// <summary>The component entries of a THIRD-PARTY-NOTICES.txt: each starts under a line of '=' with "NAME VERSION".</summary>
public static class NoticesEntries
{
    public static IReadOnlySet<string> Names(string notices)
    {
        var lines = notices.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        return lines.Where((line, i) => i > 0 && lines[i - 1].Length > 10 && lines[i - 1].All(c => c == '=') && line.Length > 0).ToHashSet();
    }
}

public class NoticesTests
{
    /// <summary>
    /// Every package the shipped projects reference (the executable and every project it pulls in)
    /// has an entry with its version in the notices the builds carry; tools that only build (an
    /// analyzer: PrivateAssets="all") ship nothing and need none.
    /// </summary>
    [Fact]
    public void EveryPackageTheGameShipsHasAnEntryWithItsVersion()
    {
        string root = PublishedBuilds.RepositoryRoot();
        string notices = File.ReadAllText(Path.Combine(root, "src", "Fennel.Desktop", "Assets", "THIRD-PARTY-NOTICES.txt"));
        var entries = NoticesEntries.Names(notices);
        var packages = ShippedPackages(Path.Combine(root, "src", "Fennel.Desktop", "Fennel.Desktop.csproj"));
        Assert.Contains("Raylib-cs", packages.Select(p => p.Name));
        foreach (var (name, version) in packages)
            Assert.True(entries.Contains($"{name} {version}"), $"the game ships the package {name} {version}, which THIRD-PARTY-NOTICES.txt does not name with that version");
        Assert.Contains("raylib 5.5", entries);
        Assert.Contains(".NET runtime and libraries @DOTNET_RUNTIME_VERSION@", entries);
    }

    /// <summary>The package references of a project and of every project it references, build-only ones left out.</summary>
    private static List<(string Name, string Version)> ShippedPackages(string project)
    {
        var found = new List<(string, string)>();
        var seen = new HashSet<string>();
        var queue = new Queue<string>(new[] { Path.GetFullPath(project) });
        while (queue.TryDequeue(out var path))
        {
            if (!seen.Add(path)) continue;
            var doc = XDocument.Load(path);
            foreach (var reference in doc.Descendants("PackageReference"))
            {
                string privateAssets = (string?)reference.Attribute("PrivateAssets") ?? (string?)reference.Element("PrivateAssets") ?? "";
                if (privateAssets.Equals("all", StringComparison.OrdinalIgnoreCase)) continue;
                found.Add(((string)reference.Attribute("Include")!, (string?)reference.Attribute("Version") ?? (string?)reference.Element("Version") ?? "?"));
            }
            foreach (var reference in doc.Descendants("ProjectReference"))
                queue.Enqueue(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, (string)reference.Attribute("Include")!)));
        }
        return found;
    }
}
