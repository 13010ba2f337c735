using Fennel.Game.Flow;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// The level templates at "Level_New/Level_N": levels 1 … 24 built from their data files, registered with
/// the catalogue; a later level's template is made when it is first asked for, from the course
/// <see cref="Courses"/> makes for its number, and kept for its retries.
/// </summary>
public static class LevelTemplates
{
    public const int Count = 24;

    public static void Register(ResourceCatalog r)
    {
        RunContent.Register(r);
        for (int n = 1; n <= Count; n++) r.Register(GameManager.LevelPathPrefix + n, Make(n));
    }

    /// <summary>The template of level <paramref name="level"/>: the catalogue's, or for a level past the written ones a new one.</summary>
    public static Template? Find(ResourceCatalog r, int level)
    {
        string path = GameManager.LevelPathPrefix + level;
        var template = r.Load<Template>(path);
        if (template != null || level <= Count) return template;
        // Only the latest one is kept: a player goes forward, and the courses cost nothing to make again.
        if (LastMade.Value is { } last && last != path) r.Unregister(last);
        LastMade.Value = path;
        template = Make(level);
        r.Register(path, template);
        return template;
    }

    private static readonly WorldLocal<string?> LastMade = new();

    private static Template Make(int level)
    {
        // Read once per catalogue: a level is spawned again at every retry, and the file never changes.
        LevelFile? file = null;
        return new Template("Level_" + level, root => LevelBuilder.Build(root, file ??= LevelFile.LoadOrFallback(level), level));
    }
}
