namespace Fennel.Engine;

/// <summary>Horizontal placement of a text inside its box; text is always centred vertically.</summary>
public enum TextAlign { Left, Center, Right }
