namespace Fennel.Game.Merge;

/// <summary>Health and attack of a fighter.</summary>
public readonly record struct FighterStats(float Health, float Attack);
