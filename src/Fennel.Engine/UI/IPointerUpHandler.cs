namespace Fennel.Engine;

/// <summary>The press that went down on this element ended, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
