using Fennel.Game.Money;

namespace Fennel.Game.Save;

/// <summary>Where the win of the level on screen stands until the next level is spawned.</summary>
public enum Claim
{
    /// <summary>No won level waits for its card.</summary>
    None,
    /// <summary>Won, the reward not paid yet.</summary>
    Won,
    /// <summary>Won and paid; the next level not spawned yet.</summary>
    Paid,
}

/// <summary>
/// The win of the level on screen, kept from the moment it is won until the next level is spawned,
/// and what a save writes meanwhile. Kept per world, on the main thread.
/// </summary>
public static class WinClaim
{
    private static readonly WorldLocal<Claim> current = new();

    private static readonly WorldLocal<int> chosen = new(static () => 1);

    private static Claim Current { get => current.Value; set => current.Value = value; }

    /// <summary>The multiplier a save pays the pending win with: 1 until a multiplied reward is earned.</summary>
    private static int Chosen { get => chosen.Value; set => chosen.Value = value; }

    /// <summary>The win of the level on screen, as the saves see it.</summary>
    public static Claim Unclaimed => Current;

    /// <summary>
    /// The level on screen is won. Until the reward is claimed and the next level spawned, saves write
    /// the record as if the plain reward had been claimed and the next level reached: a player who
    /// quits on the result card (or whose game is killed there) keeps the win and its plain reward.
    /// </summary>
    public static void MarkLevelWon()
    {
        Current = Claim.Won;
        Chosen = 1;
    }

    /// <summary>
    /// The multiplied reward is earned (its video watched) and is being paid: until it is in the record,
    /// saves write the won level paid with <paramref name="multiplier"/> instead of the plain reward.
    /// </summary>
    public static void MarkMultiplierEarned(int multiplier)
    {
        if (Current == Claim.Won) Chosen = multiplier;
    }

    /// <summary>The reward is in the record; saves still write the next level until it is spawned.</summary>
    public static void MarkRewardPaid()
    {
        if (Current == Claim.Won) Current = Claim.Paid;
    }

    /// <summary>A level was spawned: the record says again exactly what is played.</summary>
    public static void Clear()
    {
        Current = Claim.None;
        Chosen = 1;
    }

    /// <summary>What a save writes for <paramref name="record"/>: the record itself, or it with the pending win claimed.</summary>
    public static UserData ToSave(UserData record)
    {
        var claim = Current;
        if (claim == Claim.None) return record;
        var saved = record.ShallowCopy();
        if (claim == Claim.Won) Wallet.PayReward(saved, Chosen);
        saved.currentLevel = Saturating.NextLevel(saved.currentLevel);
        return saved;
    }
}
