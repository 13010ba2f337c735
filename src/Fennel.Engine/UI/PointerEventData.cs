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
