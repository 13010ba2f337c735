using System.Globalization;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The touch-to-start layer in front of every level. The first touch that lands on it, from 0.75 s
/// after it was shown, starts the run: analytics, the gameplay music and the running sound, then
/// <see cref="EventKey.OnStartGame"/>; then it hides.
/// </summary>
public class StartPanel : Panel, IPointerEnterHandler, IPressableControls
{
    /// <summary>Real seconds the panel ignores touches after it is shown.</summary>
    public const float LockTime = 0.75f;

    public bool canClick;

    private Tween? _unlock;

    protected override void OnEnable()
    {
        _unlock = Tween.Delay(SceneObject, LockTime, () => canClick = true).SetRealTime();
    }

    protected override void OnDisable()
    {
        // A showing cut short must not unlock the next one early.
        _unlock?.Kill();
        canClick = false;
    }

    /// <summary>A touch landed on the panel: starts the run once it is unlocked.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!canClick) return;
        canClick = false;
        int level = LocalDataManager.Instance.userData.currentLevel;
        FirebaseManager.Instance?.GetSessionRun("level_" + level.ToString(CultureInfo.InvariantCulture));
        var sound = SoundManager.Instance;
        sound.PlayMusic(SFXType.MusicGamePlay);
        sound.StartRunning();
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        SceneObject.SetActive(false);
    }

    /// <summary>The whole layer is the start button.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(("start", this));
}
