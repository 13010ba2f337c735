namespace Fennel.Engine;

/// <summary>A held pointer slid off this element, or the press over it ended.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
