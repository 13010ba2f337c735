/*
 * Puts the result, lose, unlock and collection panel templates into the resource catalog, each
 * under the path that a lookup has to spell identically.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>Panel templates at "UI/" + the panel's class name.</summary>
public static class PanelContent
{
    public static void Register(ResourceCatalog r)
    {
        r.Register("UI/ResultPanel", ResultPanelTemplate.Create());
        r.Register("UI/LosePanel", LosePanelTemplate.Create());
        r.Register("UI/UnlockPanel", UnlockPanelTemplate.Create());
        r.Register("UI/CollectionPanel", CollectionPanelTemplate.Create());
    }
}
