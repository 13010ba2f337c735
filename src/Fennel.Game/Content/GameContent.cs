/*
 * Fills the resource catalogue by path, partly itself and partly through four content classes;
 * GameBoot.Start runs it before loading the scene.
 */
using Fennel.Game.Combat.Builders;
using Fennel.Game.Course;
using Fennel.Game.Levels;
using Fennel.Game.Save;
using Fennel.Game.UI.Builders;

namespace Fennel.Game.Content;

/// <summary>Everything the game loads by resource path: templates, panels and data assets.</summary>
public static class GameContent
{
    public const string LevelDataPath = LevelTable.LevelDataPath;

    public static void Register(ResourceCatalog r)
    {
        r.Register(LocalDataManager.AssetPath, new LocalDataManager());
        // The embedded text is read inside the factory, so a missing file throws
        // FileNotFoundException when that runs.
        r.RegisterLazy(LevelDataPath, () => new TextAsset(LevelDataPath, EmbeddedText.Read("LevelData.json")));
        LevelTemplates.Register(r);
        FighterContent.Register(r);
        PanelContent.Register(r);
        ServiceContent.Register(r);
    }
}
