using Fennel.Game.Fighters;

namespace Fennel.Game.Levels;

/// <summary>The fighter picture catalogue: entry i of each list is the picture of the fighter of level index i.</summary>
public sealed class CharacterSpriteData
{
    public const string AssetPath = "CharacterSpriteData";

    public List<Sprite> meleeChar = new();
    public List<Sprite> RangeChar = new();

    /// <summary>The picture list of a type (any non-zero type reads as range).</summary>
    public List<Sprite> For(CharacterType type) => type == CharacterType.Melee ? meleeChar : RangeChar;
}
