namespace Fennel.Game.Fighters;

/// <summary>How a fighter fights.</summary>
public enum CharacterType
{
    /// <summary>Walks up to its target and strikes.</summary>
    Melee = 0,
    /// <summary>Shoots from where it stands.</summary>
    Range = 1,
}
