namespace Fennel.Engine;

/// <summary>A press went down and came up on this element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
