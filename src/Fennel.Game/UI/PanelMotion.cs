using Qor;

namespace Fennel.Game.UI;

/// <summary>The scale-in and scale-out of the card panels (unlock, collection).</summary>
public static class PanelMotion
{
    /// <summary>Seconds of either motion.</summary>
    public const float Duration = 0.5f;

    /// <summary>Grows the frame to full size from where it is and brings the panel to the front.</summary>
    public static void ScaleIn(Panel panel, SceneObject? frame)
    {
        if (frame != null) Tween.Scale(frame.Transform, 1f, Duration).SetEase(Ease.OutBack).SetRealTime();
        panel.Transform.SetAsLastSibling();
    }

    /// <summary>Shrinks the frame to nothing, then hides the panel; the panel takes no presses meanwhile, and a second call does nothing.</summary>
    public static void ScaleOut(Panel panel, SceneObject? frame)
    {
        if (panel.IsClosing) return;
        if (frame == null) { panel.Hide(null); return; }
        panel.BeginClosing(Tween.Scale(frame.Transform, 0f, Duration).SetEase(Ease.InOutBack).SetRealTime().OnComplete(() => panel.Hide(null)));
    }
}
