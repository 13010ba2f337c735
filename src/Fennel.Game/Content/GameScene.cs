using Fennel.Game.Flow;
using Fennel.Game.Levels;
using Fennel.Game.Settings;

namespace Fennel.Game.Content;

/// <summary>
/// The game scene: the game manager, the bootstrap, the data owner, the panel manager and HUD, the
/// start and merge panels, the sound and analytics facades. Its objects wake together after this runs.
/// </summary>
public static class GameScene
{
    public static void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        new SceneObject("Bootstrap").AddComponent<Bootstrap>();
        new SceneObject("GamePause").AddComponent<GamePause>();
        new SceneObject("Settings").AddComponent<SettingsApplier>();
        new SceneObject("GameInput").AddComponent<GameInput>();

        var data = new SceneObject("DataManager").AddComponent<DataManager>();
        data.textLevel = Resources.Load<TextAsset>(GameContent.LevelDataPath);

        SceneServices.Build();
        var ui = SceneUi.Build();

        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.startPanel = ui.StartPanel;
        gm.spawnPlayerPanel = ui.SpawnPanel;
    }
}
