namespace Fennel.Game.Fighters;

/// <summary>
/// The one place fighter stats are computed. They grow by 2.1 per level in single precision, rounding
/// after every product in the order written; a range fighter has 1.5 times both. The cards show the
/// fight's numbers rounded down. Level 0 is 20 / 3 everywhere.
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

    /// <summary>
    /// The unlock card: the numbers the fighter fights with, rounded down. The two cards once placed the
    /// type factor each their own way, so the same fighter read three different ways; a card now tells
    /// the player what the fight will use.
    /// </summary>
    public static FighterStats UnlockCard(CharacterType type, int level) => Card(type, level);

    /// <summary>The collection card: the same whole numbers as the unlock card, those of the fight.</summary>
    public static FighterStats CollectionCard(CharacterType type, int level) => Card(type, level);

    private static FighterStats Card(CharacterType type, int level)
    {
        var combat = Combat(type, level);
        return new(MathF.Floor(combat.Health), MathF.Floor(combat.Attack));
    }
}
