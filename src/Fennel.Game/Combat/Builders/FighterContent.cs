using Fennel.Game.Fighters;
using Fennel.Game.Levels;
using Fennel.Game.Save;

namespace Fennel.Game.Combat.Builders;

/// <summary>The fighter template, the model templates and the fighter pictures ("CharacterSpriteData").</summary>
public static class FighterContent
{
    /// <summary>Resource path of the fighter template.</summary>
    public const string FighterPath = "Fighters/Fighter";
    /// <summary>Resource path prefix of the model templates, followed by the model name (e.g. "Melee_3").</summary>
    public const string ModelPathPrefix = "Fighters/";
    /// <summary>Pixel size of a fighter picture.</summary>
    public const int PictureSize = 256;

    /// <summary>The fighter that stands in every board cell.</summary>
    public static readonly Template Fighter = new("Fighter", FighterBuilder.Build);

    public static void Register(ResourceCatalog r)
    {
        r.Register(FighterPath, Fighter);
        var sprites = new CharacterSpriteData();
        for (int i = 0; i < LocalDataManager.FighterLevels; i++)
        {
            sprites.meleeChar.Add(Picture(r, CharacterType.Melee, i));
            sprites.RangeChar.Add(Picture(r, CharacterType.Range, i));
        }
        r.Register(CharacterSpriteData.AssetPath, sprites);
    }

    private static Sprite Picture(ResourceCatalog r, CharacterType type, int level)
    {
        var model = FighterModels.Template(type, level);
        r.Register(ModelPathPrefix + model.Name, model);
        return new Sprite(model.Name, PictureSize, PictureSize) { ModelSource = model };
    }
}
