namespace Fennel.Game.Services;

/// <summary>
/// The advertising configuration asset, loaded from the resource path "IronsourceConfig": the
/// network's app key and the banner settings. The key comes from the asset, never from code.
/// </summary>
public sealed class IronsourceSO
{
    public const string ResourcePath = "IronsourceConfig";

    private static readonly WorldLocal<IronsourceSO?> current = new();
    private static IronsourceSO? _instance { get => current.Value; set => current.Value = value; }

    /// <summary>The network's app key.</summary>
    public string appKey_android = "";
    /// <summary>Whether banners are used at all.</summary>
    public bool useBanner = true;
    /// <summary>Banner along the bottom edge of the screen, else along the top.</summary>
    public bool showBannerOnBottom = true;


    /// <summary>The asset, loaded on first access; null (with an error) while it cannot be found, and tried again next time.</summary>
    public static IronsourceSO? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = Resources.Load<IronsourceSO>(ResourcePath);
            if (_instance == null) Log.Error($"[Ads] IronsourceConfig file not found at Resources/{ResourcePath}");
            return _instance;
        }
    }

    /// <summary>The network's app key.</summary>
    public string AppKey_Android => appKey_android;
    /// <summary>Banner along the bottom edge, else the top.</summary>
    public bool ShowBannerOnBottom => showBannerOnBottom;
    /// <summary>Whether banners are used; switched off at run time for a player who removed the ads.</summary>
    public bool UseBanner { get => useBanner; set => useBanner = value; }
}
