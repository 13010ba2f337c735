namespace Fennel.Tools.Bots;

/// <summary>What the expected player did in a level's board phase.</summary>
/// <param name="CoinsPicked">Coins picked up on the course.</param>
/// <param name="AlliesLanded">Runners of the crowd, the lead included, that landed on free cells as level-0 melee fighters.</param>
/// <param name="CoinsAtBoard">Coins owned when the board phase opened.</param>
/// <param name="Bought">Fighters bought for coins.</param>
/// <param name="Spare">Runners of the crowd that found no free cell.</param>
public readonly record struct BoardPhase(int CoinsPicked, int AlliesLanded, double CoinsAtBoard, int Bought, int Spare = 0);
