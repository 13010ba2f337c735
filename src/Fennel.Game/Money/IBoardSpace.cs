namespace Fennel.Game.Money;

/// <summary>What a purchase needs to know of the board it buys onto: whether a fighter has a cell to land on.</summary>
public interface IBoardSpace
{
    /// <summary>Whether a cell of the board is free.</summary>
    bool HasFreeCell { get; }
}
