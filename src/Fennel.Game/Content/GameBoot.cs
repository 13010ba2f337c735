using Fennel.Game.Run.Builders;

namespace Fennel.Game.Content;

/// <summary>Starts the game in a world: fills the resource catalogue, registers the game scene and loads it.</summary>
public static class GameBoot
{
    public const string SceneName = "Game";

    public static void Start(World world)
    {
        World.SetCurrent(world);
        RunnerPrefab.ConfigurePhysics(world.Physics);
        GameContent.Register(world.Resources);
        if (world.Scenes.ActiveSceneIndex < 0 && world.Scenes.LoadCount == 0)
            world.Scenes.Register(SceneName, GameScene.Build);
        world.Scenes.LoadSceneNow(0);
    }
}
