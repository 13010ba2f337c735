namespace Fennel.Game.Content;

/// <summary>Panel templates at "UI/" + the panel's class name.</summary>
public static class PanelContent
{
    public static void Register(ResourceCatalog r)
    {
        r.Register("UI/UnlockPanel", new Template("UnlockPanel", root => root.AddComponent<UnlockPanel>()));
    }
}
