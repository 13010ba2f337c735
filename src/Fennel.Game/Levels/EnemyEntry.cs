using Fennel.Game.Fighters;

namespace Fennel.Game.Levels;

/// <summary>One enemy of a level: its cell, level index (0-based) and type, plus the type text as written.</summary>
public readonly record struct EnemyEntry(int posIndex, int level, CharacterType type, string typeText);
