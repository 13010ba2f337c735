namespace Fennel.Game.Content;

/// <summary>The level templates at "Level_New/Level_1" … "Level_New/Level_24".</summary>
public static class LevelTemplates
{
    public const int Count = 24;

    public static void Register(ResourceCatalog r)
    {
        for (int n = 1; n <= Count; n++)
        {
            int level = n;
            r.Register(GameManager.LevelPathPrefix + level, new Template("Level_" + level, root => BuildLevel(root, level)));
        }
    }

    private static void BuildLevel(SceneObject root, int level)
    {
        _ = level;
        root.AddComponent<LevelManager>();
        new SceneObject("OBSTACKLES").Transform.SetParent(root.Transform, false);
    }
}
