using System.Reflection;

namespace Fennel.Game.Content;

/// <summary>Reads the data files embedded in the game's assembly (level data, level layouts).</summary>
public static class EmbeddedText
{
    private static readonly Assembly Self = typeof(EmbeddedText).Assembly;

    /// <summary>The text of an embedded file by its path under Content/ (for example "Levels/Level_3.json").</summary>
    public static string Read(string relativePath)
    {
        var name = "Fennel.Game.Content." + relativePath.Replace('/', '.').Replace('\\', '.');
        using var stream = Self.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"Embedded content file \"{relativePath}\" not found.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static bool Exists(string relativePath)
        => Self.GetManifestResourceInfo("Fennel.Game.Content." + relativePath.Replace('/', '.').Replace('\\', '.')) != null;
}
