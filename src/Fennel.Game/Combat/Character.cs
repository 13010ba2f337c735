namespace Fennel.Game.Combat;

/// <summary>The fighter base: health, target, damage and death.</summary>
public class Character : Component
{
}
