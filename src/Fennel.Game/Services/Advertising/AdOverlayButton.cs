namespace Fennel.Game.Services.Advertising;

/// <summary>A tappable part of an ad overlay (a close button, the banner, the ad itself).</summary>
public sealed class AdOverlayButton : Component, IPointerClickHandler
{
    /// <summary>Runs when a press goes down and comes up on this element.</summary>
    public Action? Clicked { get; set; }

    public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
}
