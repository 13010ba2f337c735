using System.Text.RegularExpressions;

namespace Fennel.Game.Tests.Layout;

/// <summary>
/// The folders of the game are layers: a folder uses the folders of its own layer and the ones below,
/// never one above. The ties are read from the sources (the <c>using</c> directives, and any name
/// written out in full), so a new upward tie fails here before it spreads.
/// </summary>
public class FolderLayerTests
{
    /// <summary>Each folder's layer, lowest first. A new folder must be given one.</summary>
    private static readonly Dictionary<string, int> Layer = new()
    {
        ["Fighters"] = 0,
        ["Framework"] = 1,
        ["Services"] = 2,
        ["Settings"] = 2,
        ["Levels"] = 3,
        ["Save"] = 3,
        ["Money"] = 3,
        ["Course"] = 4,
        ["Flow"] = 4,
        ["Run"] = 4,
        ["Merge"] = 4,
        ["Combat"] = 4,
        ["UI"] = 4,
        ["Content"] = 4,
    };

    /// <summary>
    /// The upward ties that stay, each with the types it is for. One that is no longer there must
    /// leave this list too, so the list stays the true one.
    /// </summary>
    private static readonly (string File, string Uses, string For)[] Kept =
    {
        ("Framework/EventKey.cs", "Combat", "Character, carried by OnStartFight and OnCharacterDead"),
        ("Framework/EventKey.cs", "Merge", "CharacterManager, carried by OnDropCharacter"),
    };

    private static readonly Regex UsingLine = new(@"^\s*(global\s+)?using\s+(static\s+)?(\w+\s*=\s*)?(?<ns>[\w.]+)\s*;", RegexOptions.Multiline);
    private static readonly Regex Qualified = new(@"(?<![\w.])(?<ns>Fennel\.Game\.[A-Z]\w*|Qor)\.[A-Z]\w*");
    private static readonly Regex CommentsAndStrings = new(@"//[^\n]*|/\*.*?\*/|@?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline);

    [Fact]
    public void NoFolderUsesAFolderAboveIt()
    {
        var found = Ties();
        var kept = Kept.Select(k => (k.File, k.Uses)).ToHashSet();
        var upward = found
            .Where(t => Layer[t.Uses] > Layer[t.Folder] && !kept.Contains((t.File, t.Uses)))
            .Select(t => $"{t.File} uses {t.Uses} (layer {Layer[t.Uses]} over {t.Folder}'s {Layer[t.Folder]})")
            .Distinct().ToList();
        Assert.True(upward.Count == 0, "Upward ties:\n" + string.Join("\n", upward));

        var stale = kept.Where(k => !found.Any(t => t.File == k.File && t.Uses == k.Uses))
            .Select(k => $"{k.File} no longer uses {k.Uses}").ToList();
        Assert.True(stale.Count == 0, "Kept ties that are gone (drop them from the list):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void EveryFolderHasALayerAndTheRootUsesNone()
    {
        var files = Sources().ToList();
        var unplaced = files.Select(f => f.Folder).Where(f => f is { Length: > 0 } && !Layer.ContainsKey(f)).Distinct().ToList();
        Assert.True(unplaced.Count == 0, "Folders without a layer: " + string.Join(", ", unplaced));

        // The root files are seen by every folder without a using, so they may use none, and no
        // global using may hide a tie between folders.
        var rootTies = Ties(includeRoot: true).Where(t => t.Folder == "").Select(t => $"{t.File} uses {t.Uses}").ToList();
        Assert.True(rootTies.Count == 0, string.Join("\n", rootTies));
        var hidden = files.SelectMany(f => UsingLine.Matches(f.Text).Where(m => m.Groups[1].Success && FolderOf(m.Groups["ns"].Value) != null)
            .Select(m => $"{f.Path}: global using {m.Groups["ns"].Value}")).ToList();
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    [Fact]
    public void TheTiesAreReadFromUsingsAndFullNames()
    {
        // A check that reads nothing passes everything: the ties it must see in a known file.
        var ties = Ties().Where(t => t.File == "Merge/MergeBoard.cs").Select(t => t.Uses).ToHashSet();
        Assert.Contains("Money", ties);
        Assert.Contains("Framework", ties);
        Assert.Equal(new[] { ("Run", "x.cs") }, TiesIn("Levels", "x.cs", "namespace Fennel.Game.Levels;\nclass A { float f = Fennel.Game.Run.Lead.Far; // Qor.Nope\n string s = \"Fennel.Game.UI.Nope\"; }")
            .Select(t => (t.Uses, t.File)).ToArray());
    }

    private static string? FolderOf(string ns)
    {
        if (ns == "Qor" || ns.StartsWith("Qor.", StringComparison.Ordinal)) return "Framework";
        const string game = "Fennel.Game.";
        if (!ns.StartsWith(game, StringComparison.Ordinal)) return null;
        string rest = ns[game.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static List<(string File, string Folder, string Uses)> Ties(bool includeRoot = false)
        => Sources().Where(s => s.Folder != null && (includeRoot || s.Folder != ""))
            .SelectMany(s => TiesIn(s.Folder!, s.Path, s.Text)).ToList();

    private static IEnumerable<(string File, string Folder, string Uses)> TiesIn(string folder, string file, string text)
    {
        var names = UsingLine.Matches(text).Select(m => m.Groups["ns"].Value)
            .Concat(Qualified.Matches(CommentsAndStrings.Replace(text, "")).Select(m => m.Groups["ns"].Value));
        foreach (var ns in names.Distinct())
            if (FolderOf(ns) is { } uses && uses != folder) yield return (file, folder, uses);
    }

    /// <summary>Every source of the game, with its folder (empty for the root, null for build output).</summary>
    private static IEnumerable<(string Path, string? Folder, string Text)> Sources()
    {
        string root = Path.Combine(RepositoryRoot(), "src", "Fennel.Game");
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            string? folder = slash < 0 ? "" : rel[..slash];
            if (folder is "bin" or "obj") folder = null;
            yield return (rel, folder, File.ReadAllText(path));
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fennel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Fennel.slnx above " + AppContext.BaseDirectory);
    }
}
