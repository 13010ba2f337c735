namespace Fennel.Game.Fighters;

/// <summary>Health and attack of a fighter.</summary>
public readonly record struct FighterStats(float Health, float Attack);
