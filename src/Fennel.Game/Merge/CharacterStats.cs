namespace Fennel.Game.Merge;

/// <summary>
/// The one place fighter stats are computed. All three tables grow by 2.1 per level in single
/// precision, rounding after every product in the order written; they differ only in where the type
/// factor 1.5 goes. Level 0 is 20 / 3 everywhere.
/// </summary>
public static class CharacterStats
{
    private const float Growth = 2.1f;
    private const float Factor = 1.5f;
    private const float BaseHealth = 20f;
    private const float BaseAttack = 3f;

    private static float G(int level) => MathF.Pow(Growth, level);

    /// <summary>What a fighter fights with: the factor goes to both stats of a range fighter; not rounded.</summary>
    public static FighterStats Combat(CharacterType type, int level)
    {
        if (level <= 0) return new(BaseHealth, BaseAttack);
        float g = G(level);
        float m = type == CharacterType.Melee ? 1f : Factor;
        float h = g * BaseHealth; h *= m;
        float a = g * BaseAttack; a *= m;
        return new(h, a);
    }

    /// <summary>The unlock card: the factor goes to melee health and range attack; whole numbers.</summary>
    public static FighterStats UnlockCard(CharacterType type, int level)
    {
        if (level <= 0) return new(BaseHealth, BaseAttack);
        float g = G(level);
        float h = g * BaseHealth, a = g * BaseAttack;
        if (type == CharacterType.Melee) h *= Factor; else a *= Factor;
        return new(MathF.Floor(h), MathF.Floor(a));
    }

    /// <summary>The collection card: the factor goes to range health and melee attack; whole numbers.</summary>
    public static FighterStats CollectionCard(CharacterType type, int level)
    {
        if (level <= 0) return new(BaseHealth, BaseAttack);
        float g = G(level);
        float h = g * BaseHealth, a = g * BaseAttack;
        if (type == CharacterType.Melee) a *= Factor; else h *= Factor;
        return new(MathF.Floor(h), MathF.Floor(a));
    }
}
