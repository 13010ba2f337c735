using Fennel.Game.UI;
using Fennel.Game.UI.Builders;

namespace Fennel.Game.Content;

/// <summary>
/// The scene's interface: the panel manager's canvas, the HUD (with the lose-panel opener), the start
/// screen with its hint hand, the merge screen with its buy, fight and collection buttons, and the pause menu.
/// Canvases from back to front: start and merge screens, HUD, panels, the pause menu, then the ad network's own.
/// </summary>
public static class SceneUi
{
    public readonly record struct Built(SceneObject StartPanel, SceneObject SpawnPanel);

    public static Built Build()
    {
        UiKit.Canvas("HUDSystem", UiKit.PanelCanvasOrder).AddComponent<HUDSystem>();
        HudBuilder.Build();
        var start = StartScreenBuilder.Build();
        var spawn = MergeScreenBuilder.Build();
        PauseMenuTemplate.Build();
        return new Built(start, spawn);
    }
}
