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

    /// <summary>Placeholder course until the run's level files land: a camera, the obstacle container and the arena.</summary>
    private static void BuildLevel(SceneObject root, int level)
    {
        _ = level;
        root.AddComponent<LevelManager>();
        new SceneObject("OBSTACKLES").Transform.SetParent(root.Transform, false);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 8, -10);
        cam.Transform.LocalRotation = Rotations.Euler(25, 0, 0);
        cam.AddComponent<Camera>();
        ArenaBuilder.Build(root, new Vector3(0, 0, 60));
    }
}
