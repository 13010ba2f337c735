using Fennel.Game.Fighters;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Game.Money;

/// <summary>
/// The one owner of the player's money: every change of the coins, the fighter prices and the level
/// reward goes through here, and so does marking a fighter level unlocked. Pickups, spare runners,
/// purchases, rewards and skips call it; the panels only show what it holds and ask it to act. A
/// change the top bar counts in is announced with <see cref="EventKey.GetCoin"/>. Amounts that stop at a
/// bound are worked by <see cref="Saturating"/>.
/// </summary>
public static class Wallet
{
    private static UserData Record => LocalDataManager.Instance.userData;

    /// <summary>The coins the player has.</summary>
    public static double Coins => Record.coin;

    /// <summary>The price of the next fighter of a type.</summary>
    public static int PriceOf(CharacterType type) => type == CharacterType.Range ? Record.rangeCost : Record.meleeCost;

    /// <summary>Whether the coins pay for the next fighter of a type.</summary>
    public static bool CanAfford(CharacterType type) => Record.coin >= PriceOf(type);

    /// <summary>Credits coins picked up or earned in play (a coin on the track, a spare runner) and announces the new total.</summary>
    public static void Credit(double amount)
    {
        var record = Record;
        record.coin = Saturating.AddCoins(record.coin, amount);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
    }

    /// <summary>
    /// Buys a level-0 fighter of a type for its price onto the board's first free cell. Nothing is
    /// taken when the coins do not pay or no cell is free; otherwise the coins go, the price rises a
    /// step and the fighter is announced. True when it was bought.
    /// </summary>
    public static bool Buy(IBoardSpace? board, CharacterType type)
    {
        if (board == null || !board.HasFreeCell || !CanAfford(type)) return false;
        var record = Record;
        int price = PriceOf(type);
        record.coin = Saturating.AddCoins(record.coin, -price);
        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(type, price));
        if (type == CharacterType.Range) record.rangeCost = Economy.NextPrice(record.rangeCost, record.CoinComplete);
        else record.meleeCost = Economy.NextPrice(record.meleeCost, record.CoinComplete);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        return true;
    }

    /// <summary>Gives a level-0 fighter of a type for a watched video: no coins, the price stays; nothing when no cell is free.</summary>
    public static bool GiveForVideo(IBoardSpace? board, CharacterType type)
    {
        if (board == null || !board.HasFreeCell) return false;
        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(type, 0));
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        return true;
    }

    /// <summary>The coins a won level pays for a saved next reward: rounded down, never negative.</summary>
    public static double RewardFor(float nextReward)
    {
        double r = Math.Floor((double)nextReward);
        if (double.IsNaN(r) || r < 0d) return 0d;
        return Math.Min(r, float.MaxValue);
    }

    /// <summary>
    /// The base reward of the level on screen: the saved next reward, rounded down. Worked in double
    /// precision, so the reward and its multiples stay exact and positive at any level.
    /// </summary>
    public static double Reward => RewardFor(Record.CoinComplete);

    /// <summary>The reward times a multiplier, as shown on the claim button and paid.</summary>
    public static double Multiplied(double reward, int multiplier) => reward * Math.Max(0, multiplier);

    /// <summary>
    /// After <paramref name="level"/> is paid or skipped: the next reward grows and both prices are brought
    /// into proportion with it (the rule is <see cref="Economy"/>'s).
    /// </summary>
    public static void GrowReward(UserData record, int level)
        => (record.CoinComplete, record.meleeCost, record.rangeCost) = Economy.AfterLevel(record.CoinComplete, record.meleeCost, record.rangeCost, level);

    /// <summary>
    /// Pays a won level into <paramref name="record"/>: the reward times <paramref name="multiplier"/> is
    /// credited and the next reward grows. The one place a reward is paid; returns the coins credited.
    /// </summary>
    public static double PayReward(UserData record, int multiplier)
    {
        double paid = Multiplied(RewardFor(record.CoinComplete), multiplier);
        record.coin = Saturating.AddCoins(record.coin, paid);
        GrowReward(record, record.currentLevel);
        return paid;
    }

    /// <summary>Pays the won level on screen (its card claimed) and announces it with <see cref="EventKey.RewardPaid"/>.</summary>
    public static double ClaimReward(int multiplier)
    {
        double paid = PayReward(Record, multiplier);
        EventDispatcher.Instance.Dispatch(new EventKey.RewardPaid(paid));
        return paid;
    }

    /// <summary>A skipped level (the one the record is on): the reward grows as if it had been paid.</summary>
    public static void SkipReward()
    {
        var record = Record;
        GrowReward(record, record.currentLevel);
    }

    /// <summary>
    /// Marks a fighter level unlocked. True the first time (the card is then announced with
    /// <see cref="EventKey.FighterUnlocked"/>); false when it was unlocked already or has no entry.
    /// </summary>
    public static bool Unlock(CharacterType type, int level)
    {
        var record = Record;
        List<int> locks;
        switch (type)
        {
            case CharacterType.Melee: locks = record.meleeLock; break;
            case CharacterType.Range: locks = record.rangeLock; break;
            default: return false;
        }
        if (level < 0 || level >= locks.Count)
        {
            Log.Warning($"Merged level {level} has no unlock entry");
            return false;
        }
        if (locks[level] == 0) return false;
        EventDispatcher.Instance.Dispatch(new EventKey.FighterUnlocked(type, level));
        locks[level] = 0;
        return true;
    }
}
