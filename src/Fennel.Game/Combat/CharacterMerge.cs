namespace Fennel.Game.Combat;

/// <summary>The board fighter: combat stats, movement, attacks, and touch handling before the fight.</summary>
public class CharacterMerge : Character
{
}
