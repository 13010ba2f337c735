using System.Globalization;
using System.Numerics;
using Qor;

namespace Fennel.Game.Services.Advertising;

/// <summary>
/// Draws the ad network's ads on a canvas above everything else: a strip for the banner and a
/// full-screen page for interstitials and rewarded videos, with a close button and, for a video, a
/// progress bar. The network keeps it fitted to the window in its frame step.
/// </summary>
public sealed class AdOverlay : Component, IPressableControls
{
    /// <summary>Draw order of the ad canvas: above any game canvas.</summary>
    public const int CanvasSortOrder = 1000;
    /// <summary>Height of the banner strip in canvas units (the canvas is laid out for 540 × 960).</summary>
    public const float BannerHeight = 64f;

    private static readonly Color Ink = Color.FromHex("#1E2235");
    private static readonly Color Paper = Color.FromHex("#F5F6FA");
    private static readonly Color Accent = Color.FromHex("#7A5CFA");
    private static readonly Color Gold = Color.FromHex("#FFC83D");

    private AdNetwork _network = null!;
    private UIRect _banner = null!;
    private SceneObject _page = null!;
    private Text _title = null!;
    private Text _body = null!;
    private Text _status = null!;
    private Text _countdown = null!;
    private Slider _progress = null!;
    private SceneObject _close = null!;
    private AdOverlayButton _artButton = null!;
    private SceneObject _learnMore = null!;
    private int _shownSeconds = -1;
    private bool _shownWatched;

    /// <summary>True while the banner strip is on screen.</summary>
    public bool BannerVisible => _banner.SceneObject.ActiveSelf;

    /// <summary>The full-screen page (active while an interstitial or a video is on screen).</summary>
    public SceneObject Page => _page;

    /// <summary>The close button of the full-screen page.</summary>
    public SceneObject CloseButton => _close;

    /// <summary>The banner strip.</summary>
    public UIRect Banner => _banner;

    /// <summary>The video's progress bar.</summary>
    public Slider Progress => _progress;

    /// <summary>The line under the video that counts down to the reward.</summary>
    public Text Status => _status;

    /// <summary>The full-screen page while an ad is on it, and its close button once it may be closed.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("ad", _page.GetComponent<UIRect>()), ("adClose", _close.GetComponent<UIRect>()));

    internal static AdOverlay Create(AdNetwork network)
    {
        var root = UIBuild.Canvas("AdNetwork", null, CanvasMode.ScreenOverlay, CanvasSortOrder);
        root.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(540, 960);
        SceneObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay._network = network;
        overlay.FitToScreen();
        overlay.BuildBanner(root.Transform);
        overlay.BuildPage(root.Transform);
        return overlay;
    }

    /// <summary>
    /// Keeps the 540 × 960 layout inside the window: scaled by width on narrow windows, by height on wide
    /// ones; a landscape window stands for a frame 800 tall, as the game's own screens do, so the page
    /// and the banner are as readable as they are.
    /// </summary>
    internal void FitToScreen()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = World.Current.Screen;
        float aspect = Math.Max(1, screen.Width) / (float)Math.Max(1, screen.Height);
        canvas.ReferenceResolution = new Vector2(540, aspect > 1f ? LandscapeHeight : 960);
        canvas.MatchWidthOrHeight = aspect < 540f / 960f ? 0f : 1f;
    }

    /// <summary>The frame height a landscape window stands for.</summary>
    public const float LandscapeHeight = 800f;

    internal void PlaceBanner(BannerPosition position)
    {
        float edge = position == BannerPosition.Bottom ? 1f : 0f;
        _banner.Pivot = new Vector2(0.5f, edge);
        _banner.SetAnchors(new Vector2(0f, edge), new Vector2(1f, edge));
        _banner.SizeDelta = new Vector2(0f, BannerHeight);
        _banner.AnchoredPosition = Vector2.Zero;
    }

    internal void SetBannerVisible(bool visible) => _banner.SceneObject.SetActive(visible);

    internal void ShowFullScreen(AdUnit unit)
    {
        bool video = unit == AdUnit.RewardedVideo;
        _title.Value = video ? "Sample rewarded video" : "Sample advertisement";
        _body.Value = video ? "Watch it all for your reward" : "Plays between two levels";
        _progress.SceneObject.SetActive(video);
        _progress.Value = 0f;
        _status.SceneObject.SetActive(video);
        _close.SetActive(video);
        _countdown.SceneObject.SetActive(!video);
        _artButton.Enabled = !video;
        _learnMore.SetActive(!video);
        _shownSeconds = -1;
        _shownWatched = false;
        _page.SetActive(true);
        _page.Transform.SetAsLastSibling();
    }

    internal void HideFullScreen() => _page.SetActive(false);

    /// <summary>Updates the countdown or the progress of the ad on screen; texts change only when their number does.</summary>
    internal void Refresh(AdUnit unit, float elapsed, AdNetworkSettings settings)
    {
        if (!_page.ActiveSelf) return;
        if (unit == AdUnit.Interstitial)
        {
            int left = (int)MathF.Ceiling(settings.InterstitialCloseDelay - elapsed);
            bool closable = left <= 0;
            _close.SetActive(closable);
            _countdown.SceneObject.SetActive(!closable);
            if (!closable && left != _shownSeconds)
            {
                _shownSeconds = left;
                _countdown.Value = "Close in " + left.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        float length = settings.RewardedLength;
        bool watched = elapsed >= length;
        _progress.Value = length > 0f ? elapsed / length : 1f;
        int remaining = Math.Max(0, (int)MathF.Ceiling(length - elapsed));
        if (watched && !_shownWatched)
        {
            _shownWatched = true;
            _status.Value = "Reward earned!";
            _status.Color = Color.FromHex("#1F9D55");
        }
        else if (!watched && remaining != _shownSeconds)
        {
            _shownSeconds = remaining;
            _status.Value = "Reward in " + remaining.ToString(CultureInfo.InvariantCulture) + " s";
            _status.Color = Ink;
        }
    }

    private void BuildBanner(Transform root)
    {
        var strip = UIBuild.Image("Banner", root, Paper);
        _banner = strip.UIRect!;
        PlaceBanner(BannerPosition.Bottom);
        UIBuild.Image("Edge", strip.Transform, Accent, new Vector2(0, 0), new Vector2(0, 3), anchor: new Vector2(0.5f, 0f), raycastTarget: false)
            .UIRect!.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        var tag = UIBuild.Image("Tag", strip.Transform, Gold, new Vector2(38, 0), new Vector2(52, 30), cornerRadius: 9, anchor: new Vector2(0f, 0.5f), raycastTarget: false);
        UIBuild.Text("Label", tag.Transform, "Ad", 22, Ink, bold: true);
        UIBuild.Text("Line", strip.Transform, "Sample banner ad", 24, Ink, new Vector2(20, 0), new Vector2(360, 40), bold: true);
        strip.SceneObject.AddComponent<AdOverlayButton>().Clicked = () => _network.AdClicked(AdUnit.Banner);
        strip.SceneObject.SetActive(false);
    }

    private void BuildPage(Transform root)
    {
        var dim = UIBuild.Image("Page", root, new Color(0.04f, 0.05f, 0.1f, 0.92f));
        _page = dim.SceneObject;

        var card = UIBuild.Image("Card", _page.Transform, Paper, new Vector2(0, 10), new Vector2(440, 620), cornerRadius: 32);
        // LEARN MORE sits high on the card, well away from the result panel's lower buttons, so a
        // player's follow-up tap on the spot they just pressed does not open the advertiser.
        var learn = UIBuild.Image("LearnMore", card.Transform, Accent, new Vector2(0, -250), new Vector2(260, 72), cornerRadius: 36);
        UIBuild.Text("Label", learn.Transform, "LEARN MORE", 28, Color.White, bold: true);
        learn.SceneObject.AddComponent<AdOverlayButton>().Clicked = () => _network.AdClicked(AdUnit.Interstitial);
        _learnMore = learn.SceneObject;
        var art = UIBuild.Image("Art", card.Transform, Accent, new Vector2(0, -70), new Vector2(392, 230), cornerRadius: 24);
        _artButton = art.SceneObject.AddComponent<AdOverlayButton>();
        _artButton.Clicked = () => _network.AdClicked(AdUnit.Interstitial);
        UIBuild.Image("Sun", art.Transform, Gold, new Vector2(110, -45), new Vector2(80, 80), cornerRadius: 45, raycastTarget: false);
        UIBuild.Text("Mark", art.Transform, "AD", 110, Color.White, new Vector2(-30, 15), new Vector2(300, 130), bold: true, outline: Ink);
        _title = UIBuild.Text("Title", card.Transform, "", 32, Ink, new Vector2(0, 86), new Vector2(400, 48), bold: true);
        _body = UIBuild.Text("Body", card.Transform, "", 22, Ink.WithAlpha(0.75f), new Vector2(0, 134), new Vector2(400, 40));
        _progress = UIBuild.Slider("Progress", card.Transform, new Vector2(0, 196), new Vector2(360, 22), Color.FromHex("#DADCE8"), Accent);
        _status = UIBuild.Text("Status", card.Transform, "", 24, Ink, new Vector2(0, 246), new Vector2(400, 40), bold: true);

        var close = UIBuild.Image("Close", _page.Transform, Color.White.WithAlpha(0.95f), new Vector2(-52, 52), new Vector2(64, 64), cornerRadius: 32, anchor: new Vector2(1f, 0f));
        UIBuild.Text("X", close.Transform, "X", 30, Ink, bold: true);
        close.SceneObject.AddComponent<AdOverlayButton>().Clicked = () => _network.CloseAd();
        _close = close.SceneObject;
        _countdown = UIBuild.Text("Countdown", _page.Transform, "", 24, Color.White, new Vector2(-110, 52), new Vector2(200, 40), TextAlign.Right, anchor: new Vector2(1f, 0f));
        _page.SetActive(false);
    }
}
