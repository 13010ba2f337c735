namespace Fennel.Tools.Bots;

/// <summary>How one headless fight ended.</summary>
/// <param name="Won">The player's side won.</param>
/// <param name="Decided">The fight reached its decision before the time limit.</param>
/// <param name="Seconds">Game seconds from the fight start to the decision (or to the limit).</param>
/// <param name="Player">The player's army as it stood on the board.</param>
/// <param name="Enemy">The enemy's army as the level put it on its board.</param>
/// <param name="Survivors">Player's fighters alive at the end.</param>
public readonly record struct BattleOutcome(bool Won, bool Decided, float Seconds, ArmySummary Player, ArmySummary Enemy, int Survivors);
