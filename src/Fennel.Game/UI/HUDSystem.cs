using Fennel.Game.Flow;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.UI;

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

    protected override void Start() => this.Listen<EventKey.CompleteLevel>(CompleteLevel);

    /// <summary>Opens the result panel after the delay of the outcome, in real time so a paused game still gets it.</summary>
    public void CompleteLevel(EventKey.CompleteLevel data)
    {
        bool isWin = data.isWin;
        // The card belongs to the level that was decided: one started again in the meantime (the
        // pause menu's restart) must not get it, nor the payout or skip behind its buttons.
        var level = GameManager.Instance?.LevelManager;
        Tween.Delay(SceneObject, isWin ? WinResultDelay : LossResultDelay, () =>
        {
            if (level != null && (level.IsDestroyed || GameManager.Instance?.LevelManager != level)) return;
            ShowResult(isWin);
        }).SetRealTime();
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
