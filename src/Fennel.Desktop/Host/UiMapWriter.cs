using System.Globalization;
using System.Text;
using Fennel.Engine;
using Fennel.Game.Merge;
using Fennel.Game.Services.Advertising;
using Fennel.Game.UI;

namespace Fennel.Desktop.Host;

/// <summary>
/// A development aid for driving the window from outside: a few times a second it writes, as JSON,
/// the window-pixel boxes of the screens and buttons a player presses through a level (the start
/// layer, the buy, fight and collection buttons, the result, lose, unlock and collection cards and
/// their buttons, the pause button, the pause menu, settings and reset confirmation with their
/// buttons, the notice, an ad page and its close button). On a full board the buy buttons'
/// "board full" face is listed too ("boardFull"). Only what is
/// showing is listed, so the file also says which phase the game is in. The file is replaced whole,
/// never half-written.
/// </summary>
public sealed class UiMapWriter
{
    /// <summary>Frames between two looks at the interface.</summary>
    public const int Interval = 6;

    private readonly string _path;
    private readonly StringBuilder _json = new();
    private string _written = "";
    private long _frames;
    private bool _warned;

    public UiMapWriter(string path) => _path = path;

    /// <summary>Called after every tick; writes the map when it changed since the last write.</summary>
    public void AfterTick(World world, float dpiScale)
    {
        if (_frames++ % Interval != 0) return;
        string json = Describe(world, dpiScale);
        if (json == _written) return;
        string temp = _path + ".tmp";
        try
        {
            File.WriteAllText(temp, json);
            File.Move(temp, _path, overwrite: true);
            _written = json;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a folder that refuses the file would refuse it again every few frames.
            if (_warned) return;
            _warned = true;
            world.Log.Write(LogLevel.Warning, $"--ui-map: {e.Message}");
        }
    }

    /// <summary>The map as JSON: the window size and a box [x, y, width, height] per showing element.</summary>
    public string Describe(World world, float dpiScale)
    {
        // Boxes come in render pixels; the pointer outside the game works in window pixels.
        float scale = dpiScale > 0 ? 1f / dpiScale : 1f;
        _json.Clear();
        _json.Append("{\"window\":[")
            .Append(Number(world.Screen.Width * scale)).Append(',')
            .Append(Number(world.Screen.Height * scale)).Append("],\"ui\":{");
        int count = 0;

        if (world.FindObjectOfType<StartPanel>() is { } start) Add(ref count, "start", start, scale);
        if (world.FindObjectOfType<SpawnCharacterPanel>() is { } merge)
        {
            Add(ref count, "fight", merge.fightButton, scale);
            Add(ref count, "buyMelee", merge.buyAlly, scale);
            Add(ref count, "buyRange", merge.buyAlly1, scale);
            Add(ref count, "boardFull", merge.buyAlly?.groupFull?.GetComponent<UIRect>(), scale);
            Add(ref count, "collection", merge.collectionButton, scale);
        }
        if (world.FindObjectOfType<ResultPanel>() is { } result)
        {
            Add(ref count, "win", result.WinPanel?.GetComponent<UIRect>(), scale);
            Add(ref count, "lose", result.LosePanel?.GetComponent<UIRect>(), scale);
            Add(ref count, "claim", result.buttonNext, scale);
            Add(ref count, "claimX1", result.buttonNextx1, scale);
            Add(ref count, "replay", result.buttonReplay, scale);
            Add(ref count, "skip", result.buttonSkipLevel, scale);
        }
        if (world.FindObjectOfType<LosePanel>() is { } lost)
        {
            Add(ref count, "runLost", lost, scale);
            Add(ref count, "retry", lost.retryButton, scale);
            Add(ref count, "skipRun", lost.skipButton, scale);
        }
        if (world.FindObjectOfType<UnlockPanel>() is { } unlock)
        {
            Add(ref count, "unlock", unlock.frameTrans?.GetComponent<UIRect>(), scale);
            Add(ref count, "unlockClose", unlock.closeButton, scale);
            Add(ref count, "unlockNice", unlock.niceButton, scale);
        }
        if (world.FindObjectOfType<CollectionPanel>() is { } cards)
        {
            Add(ref count, "cards", cards.frameTrans?.GetComponent<UIRect>(), scale);
            Add(ref count, "cardsMelee", cards.meleeButton, scale);
            Add(ref count, "cardsRange", cards.rangeButton, scale);
            Add(ref count, "cardsClose", cards.closeButton, scale);
        }
        if (UIPanel.Instacne is { } hud) Add(ref count, "notice", hud.notice, scale);
        if (world.FindObjectOfType<PauseMenu>() is { } pause)
        {
            Add(ref count, "pause", pause.pauseButton, scale);
            Add(ref count, "pauseMenu", pause.menuPage?.GetComponent<UIRect>(), scale);
            Add(ref count, "resume", pause.resumeButton, scale);
            Add(ref count, "restartLevel", pause.restartButton, scale);
            Add(ref count, "settings", pause.settingsButton, scale);
            Add(ref count, "quit", pause.quitButton, scale);
            Add(ref count, "settingsPage", pause.settingsPage?.GetComponent<UIRect>(), scale);
            Add(ref count, "musicDown", pause.musicDown, scale);
            Add(ref count, "musicUp", pause.musicUp, scale);
            Add(ref count, "effectsDown", pause.effectsDown, scale);
            Add(ref count, "effectsUp", pause.effectsUp, scale);
            Add(ref count, "mute", pause.muteButton, scale);
            Add(ref count, "fullScreen", pause.fullScreenButton, scale);
            Add(ref count, "frameLimit", pause.frameLimitButton, scale);
            Add(ref count, "resetProgress", pause.resetButton, scale);
            Add(ref count, "settingsBack", pause.settingsBackButton, scale);
            Add(ref count, "resetConfirm", pause.confirmPage?.GetComponent<UIRect>(), scale);
            Add(ref count, "confirmReset", pause.confirmResetButton, scale);
            Add(ref count, "cancelReset", pause.cancelResetButton, scale);
        }
        if (world.FindObjectOfType<AdOverlay>() is { } ads)
        {
            Add(ref count, "ad", ads.Page.GetComponent<UIRect>(), scale);
            Add(ref count, "adClose", ads.CloseButton.GetComponent<UIRect>(), scale);
        }
        return _json.Append("}}").ToString();
    }

    private void Add(ref int count, string name, Component? element, float scale)
    {
        if (element == null || !element.SceneObject.ActiveInHierarchy) return;
        var rect = element as UIRect ?? element.GetComponent<UIRect>();
        if (rect == null) return;
        var box = rect.ScreenRect;
        if (count++ > 0) _json.Append(',');
        _json.Append('"').Append(name).Append("\":[")
            .Append(Number(box.X * scale)).Append(',').Append(Number(box.Y * scale)).Append(',')
            .Append(Number(box.Width * scale)).Append(',').Append(Number(box.Height * scale)).Append(']');
    }

    private static string Number(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}
