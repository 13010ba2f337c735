namespace Fennel.Game.UI;

/// <summary>
/// Lets the mouse set a settings slider: a press on its bar (or just above or below it) moves the
/// value to that point, in the setting's own steps. The keys use the buttons beside it.
/// </summary>
public sealed class SliderPress : Component, IPointerDownHandler
{
    /// <summary>Told the share of the bar's width where the press went down, 0 at the left end to 1 at the right.</summary>
    public Action<float>? Pressed { get; set; }

    public void OnPointerDown(PointerEventData e)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null || Pressed == null) return;
        var box = rect.ScreenRect;
        if (box.Width <= 0f) return;
        Pressed(Math.Clamp((e.Position.X - box.X) / box.Width, 0f, 1f));
    }
}
