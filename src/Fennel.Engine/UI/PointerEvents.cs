using System.Numerics;

namespace Fennel.Engine;

/// <summary>What a UI pointer handler is told about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in screen pixels from the top-left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Where the current press went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; set; }
}

/// <summary>The pointer went down on this element (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The press that went down on this element ended, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A press went down and came up on this element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>A press landed on this element, or a held pointer slid onto it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>A held pointer slid off this element, or the press over it ended.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
