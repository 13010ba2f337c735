namespace Fennel.Game.Save;

/// <summary>
/// Arithmetic on the player's progress (level number, prices, coins, rewards) that stops at a bound
/// instead of wrapping or running to infinity. Every change of those fields goes through here, so a
/// record at its limit stays playable: the level stays spawnable, a price never turns negative, a
/// purchase never pays the player, and every number can still be written as JSON.
/// </summary>
public static class Saturating
{
    /// <summary>The highest level number kept; far beyond what anybody plays, far below where an int wraps.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The highest price of a fighter; a price at or below 0 is never valid.</summary>
    public const int MaxPrice = 1_000_000_000;

    /// <summary>The most coins kept: the largest finite double, so a sum that would run to infinity stops there.</summary>
    public const double MaxCoins = double.MaxValue;

    /// <summary>The largest completion reward kept (the reward is a float).</summary>
    public const float MaxReward = float.MaxValue;

    /// <summary>a + b for ints, held at int.MinValue or int.MaxValue instead of wrapping.</summary>
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>The level after <paramref name="level"/>, within 1 … <see cref="MaxLevel"/>.</summary>
    public static int NextLevel(int level) => ClampLevel(Add(level, 1));

    /// <summary>A level number brought into 1 … <see cref="MaxLevel"/>.</summary>
    public static int ClampLevel(int level) => Math.Clamp(level, 1, MaxLevel);

    /// <summary>A price raised by <paramref name="step"/>, within 1 … <see cref="MaxPrice"/>.</summary>
    public static int RaisePrice(int price, int step) => Math.Clamp(Add(price, step), 1, MaxPrice);

    /// <summary>A coin balance after <paramref name="amount"/> is added (negative to spend): finite, never below 0.</summary>
    public static double AddCoins(double coins, double amount)
    {
        if (!double.IsFinite(amount)) amount = 0;
        return ClampCoins(ClampCoins(coins) + amount);
    }

    /// <summary>A coin figure brought into 0 … <see cref="MaxCoins"/>; NaN is 0.</summary>
    public static double ClampCoins(double coins) => double.IsNaN(coins) ? 0 : Math.Clamp(coins, 0, MaxCoins);

    /// <summary>A reward multiplied by <paramref name="factor"/>: finite, never below 0.</summary>
    public static float Grow(float reward, float factor)
    {
        if (!float.IsFinite(factor) || factor < 0) factor = 1;
        return ClampReward(ClampReward(reward) * factor);
    }

    /// <summary>A reward brought into 0 … <see cref="MaxReward"/>; NaN is 0.</summary>
    public static float ClampReward(float reward) => float.IsNaN(reward) ? 0 : Math.Clamp(reward, 0, MaxReward);

    /// <summary>The whole part of a non-negative figure as an int, held at int.MaxValue; NaN and negatives are 0.</summary>
    public static int FloorToInt(double value)
    {
        if (double.IsNaN(value) || value <= 0) return 0;
        return value >= int.MaxValue ? int.MaxValue : (int)Math.Floor(value);
    }
}
