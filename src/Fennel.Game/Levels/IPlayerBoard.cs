using Fennel.Game.Fighters;

namespace Fennel.Game.Levels;

/// <summary>The board the player arranges, as the saved record keeps it: what shows in each cell.</summary>
public interface IPlayerBoard
{
    /// <summary>The number of cells.</summary>
    int CellCount { get; }

    /// <summary>The fighter of a cell: its skin level (-1 when none shows there) and its type.</summary>
    (int Skin, CharacterType Type) FighterAt(int cell);
}
