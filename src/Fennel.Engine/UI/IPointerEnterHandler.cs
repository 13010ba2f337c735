namespace Fennel.Engine;

/// <summary>A press landed on this element, or a held pointer slid onto it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
