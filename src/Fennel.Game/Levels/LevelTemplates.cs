using Fennel.Game.Flow;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Levels;

/// <summary>The level templates at "Level_New/Level_1" … "Level_New/Level_24", each built from its data file.</summary>
public static class LevelTemplates
{
    public const int Count = 24;

    public static void Register(ResourceCatalog r)
    {
        RunContent.Register(r);
        for (int n = 1; n <= Count; n++)
        {
            int level = n;
            // Read once per catalogue: a level is spawned again at every retry, and the file never changes.
            LevelFile? file = null;
            r.Register(GameManager.LevelPathPrefix + level, new Template("Level_" + level, root => LevelBuilder.Build(root, file ??= LevelFile.LoadOrFallback(level), level)));
        }
    }
}
