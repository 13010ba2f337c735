namespace Fennel.Game.Save;

/// <summary>
/// The one rule of how rewards and prices grow, as pure functions: the wallet, the result panel, the buy
/// buttons, the save repair and the balance tools all ask it. The reward of a win grows by a quarter a
/// level at first and by less and less later (it levels off near 30M, far past any level played); a
/// fighter's price rises by a tenth of the level's reward with every purchase of its type, and when a
/// level is reached both prices are brought into proportion with that level's reward: never below a
/// third of it, never above two thirds. So at every level's start one plain reward buys between one and
/// three fighters, whatever the player bought or saved before.
/// </summary>
public static class Economy
{
    /// <summary>Reward of the first win.</summary>
    public const float FirstReward = 100f;
    /// <summary>Price of the first fighter of each type: the coins of the first course buy one.</summary>
    public const int FirstPrice = 50;
    /// <summary>Growth of the reward per level while it grows fastest (up to <see cref="FastLevels"/>).</summary>
    public const double FastGrowth = 0.25;
    /// <summary>Levels over which the reward grows by <see cref="FastGrowth"/>; after them the growth fades.</summary>
    public const int FastLevels = 16;
    /// <summary>How quickly the growth fades past <see cref="FastLevels"/>: growth × (FastLevels / level)^this.</summary>
    public const double Fade = 1.4;
    /// <summary>Share of the current reward every coin purchase adds to the price of its type.</summary>
    public const double PriceStepShare = 0.1;
    /// <summary>At a level's start a price is at least the reward over this…</summary>
    public const double MostFightersPerReward = 3;
    /// <summary>…and at most the reward over this.</summary>
    public const double FewestFightersPerReward = 1.5;
    /// <summary>
    /// The line no reward, price or coin total of a game played normally crosses before level 200, and
    /// past which a saved reward is brought back to the rule's reward for its level: the largest amount
    /// the coin format writes with three digits and "M".
    /// </summary>
    public const double Line = 999_000_000;

    /// <summary>The factor the reward grows by once <paramref name="level"/> is paid or skipped.</summary>
    public static double Growth(int level)
    {
        if (level <= FastLevels) return 1 + FastGrowth;
        return 1 + FastGrowth * Math.Pow((double)FastLevels / level, Fade);
    }

    /// <summary>The next reward after <paramref name="level"/> was paid or skipped with <paramref name="reward"/> as its reward.</summary>
    public static float NextReward(float reward, int level) => Saturating.Grow(reward, (float)Growth(level));

    /// <summary>The reward of a win on <paramref name="level"/> in a game that paid or skipped every level before it.</summary>
    public static float RewardAt(int level)
    {
        double r = FirstReward;
        // The growth past a few thousand levels is below a part in a million: the reward has levelled off.
        int last = Math.Min(level, 5000);
        for (int l = 1; l < last; l++) r *= Growth(l);
        return (float)r;
    }

    /// <summary>The price after a coin purchase at <paramref name="price"/>, with <paramref name="reward"/> as the current level's reward.</summary>
    public static int NextPrice(int price, float reward)
    {
        double step = Math.Max(1, Math.Ceiling(Saturating.ClampReward(reward) * PriceStepShare));
        return Saturating.RaisePrice(price, step >= int.MaxValue ? int.MaxValue : (int)step);
    }

    /// <summary>The cheapest a fighter may be at a level whose reward is <paramref name="reward"/>.</summary>
    public static int LowestPrice(float reward) => Math.Clamp(Saturating.FloorToInt(Math.Ceiling(reward / MostFightersPerReward)), 1, Saturating.MaxPrice);

    /// <summary>The dearest a fighter may be at a level whose reward is <paramref name="reward"/>.</summary>
    public static int HighestPrice(float reward) => Math.Clamp(Saturating.FloorToInt(reward / FewestFightersPerReward), LowestPrice(reward), Saturating.MaxPrice);

    /// <summary>A price brought into proportion with the reward of the level just reached.</summary>
    public static int PriceInProportion(int price, float reward) => Math.Clamp(price, LowestPrice(reward), HighestPrice(reward));

    /// <summary>
    /// The reward and both prices once <paramref name="level"/> is paid or skipped: the reward grows and
    /// the prices are brought into proportion with it.
    /// </summary>
    public static (float Reward, int MeleePrice, int RangePrice) AfterLevel(float reward, int meleePrice, int rangePrice, int level)
    {
        float next = NextReward(reward, level);
        return (next, PriceInProportion(meleePrice, next), PriceInProportion(rangePrice, next));
    }

    /// <summary>A saved reward past <see cref="Line"/>, or not a number: the record needs bringing back into proportion.</summary>
    public static bool OutOfProportion(float reward) => !(reward <= Line);
}
