using Fennel.Game.Services;

namespace Fennel.Game.Content;

/// <summary>Assets of the services: the advertising configuration.</summary>
public static class ServiceContent
{
    public static void Register(ResourceCatalog r)
    {
        // Made on first load, so the key is read from the settings of the data folder in use then.
        r.RegisterLazy(IronsourceSO.ResourcePath, () => new IronsourceSO
        {
            appKey_android = ServiceSettings.AdsAppKey(),
            useBanner = true,
            showBannerOnBottom = true,
        });
    }
}
