/*
 * Fills one sprite set with a melee and a range picture per fighter level, both added in the same
 * pass so index i matches in the two lists.
 */
namespace Fennel.Game.Content;

/// <summary>Fighter models, their pictures ("CharacterSpriteData") and board pieces.</summary>
public static class FighterContent
{
    public static void Register(ResourceCatalog r)
    {
        var sprites = new CharacterSpriteData();
        for (int i = 0; i < LocalDataManager.FighterLevels; i++)
        {
            sprites.meleeChar.Add(new Sprite($"Melee_{i}", 256, 256));
            sprites.RangeChar.Add(new Sprite($"Range_{i}", 256, 256));
        }
        r.Register(CharacterSpriteData.AssetPath, sprites);
    }
}
