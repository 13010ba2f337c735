namespace Fennel.Game.Content;

/// <summary>Assets of the services (ads configuration and the like).</summary>
public static class ServiceContent
{
    public static void Register(ResourceCatalog r) { _ = r; }
}
