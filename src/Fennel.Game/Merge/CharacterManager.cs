namespace Fennel.Game.Merge;

/// <summary>Holds a fighter's type and level.</summary>
public class CharacterManager : Component
{
    public int id;
    public int currentSkinIndex;
    public CharacterType characterType;
}
