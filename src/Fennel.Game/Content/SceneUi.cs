namespace Fennel.Game.Content;

/// <summary>The scene's interface: panel manager, HUD, start panel and merge panel.</summary>
public static class SceneUi
{
    public readonly record struct Built(SceneObject StartPanel, SceneObject SpawnPanel);

    public static Built Build()
    {
        new SceneObject("HUDSystem").AddComponent<HUDSystem>();
        var start = new SceneObject("StartPanel");
        var spawn = new SceneObject("SpawnCharacterPanel");
        spawn.SetActive(false);
        return new Built(start, spawn);
    }
}
