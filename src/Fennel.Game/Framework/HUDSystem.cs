namespace Qor;

/// <summary>The game's panel manager; it also opens the result panel when a fight ends.</summary>
public class HUDSystem : UIPanels<HUDSystem>
{
    /// <summary>Real seconds from the last enemy's death to the result panel.</summary>
    public const float WinResultDelay = 3f;

    /// <summary>Real seconds from the last own fighter's death to the result panel.</summary>
    public const float LossResultDelay = 1.5f;

    /// <summary>
    /// Replaces the base registration: the HUD belongs to the game scene, is found there by
    /// <c>Instance</c> and goes with the scene.
    /// </summary>
    protected override void Awake()
    {
    }

    // The result card on its way for the level on screen.
    private Tween? _comingResult;

    protected override void Start()
    {
        EventDispatcher.Instance.RegisterListener<EventKey.CompleteLevel>(CompleteLevel);
        EventDispatcher.Instance.RegisterListener<EventKey.StartNewLevel>(OnStartNewLevel);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.Instance.RemoveListener<EventKey.CompleteLevel>(CompleteLevel);
        EventDispatcher.Instance.RemoveListener<EventKey.StartNewLevel>(OnStartNewLevel);
    }

    /// <summary>Opens the result panel after the delay of the outcome, in real time so a paused game still gets it.</summary>
    public void CompleteLevel(EventKey.CompleteLevel data)
    {
        bool isWin = data.isWin;
        _comingResult = Tween.Delay(SceneObject, isWin ? WinResultDelay : LossResultDelay, () => ShowResult(isWin)).SetRealTime();
    }

    /// <summary>
    /// A level was spawned (a restart, the next level, a skip): the end of the level it replaced no
    /// longer concerns the player. Its result card, if still on its way, never comes, and a result or
    /// lose card still up is closed, so none of their buttons can act on the new level. A card already
    /// closing itself (its own button spawned the level) is left to finish its motion.
    /// </summary>
    private void OnStartNewLevel()
    {
        _comingResult?.Kill();
        _comingResult = null;
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (panel is not (ResultPanel or LosePanel) || !panel.IsAlive() || panel.IsClosing) continue;
            if (panel.SceneObject.ActiveSelf) panel.Hide(null);
        }
    }

    private void ShowResult(bool isWin)
    {
        SoundManager.Instance.PlayMusic(SFXType.MusicMenu);
        var panel = Show<ResultPanel>(null, ShowType.KeepCurrent);
        if (panel is null) return;
        panel.InitResult(isWin);
        panel.Transform.SetAsLastSibling();
    }
}
