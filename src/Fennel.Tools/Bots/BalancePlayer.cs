using Fennel.Game.Combat;
using Fennel.Game.Fighters;
using Fennel.Game.Money;
using Fennel.Game.Run;
using Fennel.Game.Save;

namespace Fennel.Tools.Bots;

/// <summary>
/// The expected player's progress between levels: the board, the coins, the next reward and the prices,
/// starting from a first game's record. It picks up a share of a course's coins, lands a share of its
/// allies on the free cells, merges equal fighters, buys the cheaper fighter while coins last (keeping a
/// cell free for merging) and stands melee in front of range.
/// </summary>
public sealed class BalancePlayer
{
    /// <summary>Price of the first fighter of each type.</summary>
    public const int FirstPrice = Economy.FirstPrice;
    /// <summary>Reward of the first win.</summary>
    public const float FirstReward = Economy.FirstReward;

    private readonly double _coinShare;
    private readonly double _allyShare;
    private readonly Random? _slips;
    private readonly double _missShare;

    /// <summary>
    /// A player at the start of a first game; with <paramref name="slips"/>, one who on a share
    /// <paramref name="missShare"/> of its board phases overlooks the last merge the crowd's landing offers.
    /// </summary>
    public BalancePlayer(double coinShare, double allyShare, Random? slips = null, double missShare = 0)
    {
        _coinShare = coinShare;
        _allyShare = allyShare;
        _slips = slips;
        _missShare = missShare;
    }

    /// <summary>Merges the player overlooked so far.</summary>
    public int MergesMissed { get; private set; }

    /// <summary>The board as it stands.</summary>
    public BotBoard Board { get; private set; } = BotBoard.FirstRun();
    /// <summary>The level being played.</summary>
    public int Level { get; private set; } = 1;
    /// <summary>Coins owned.</summary>
    public double Coin { get; private set; }
    /// <summary>Reward of the next win, before rounding down.</summary>
    public float Reward { get; private set; } = FirstReward;
    /// <summary>Price of the next melee fighter.</summary>
    public int MeleePrice { get; private set; } = FirstPrice;
    /// <summary>Price of the next range fighter.</summary>
    public int RangePrice { get; private set; } = FirstPrice;

    /// <summary>The run of a course, with the player's shares of its coins and allies, and the board phase after it, up to the fight button.</summary>
    public BoardPhase PlayBoardPhase(LevelEconomy course)
        => PlayBoardPhase((int)Math.Floor(course.Coins * _coinShare) * CoinObject.Worth, 1 + (int)Math.Floor(course.Allies * _allyShare));

    /// <summary>
    /// The board phase after a run that picked up <paramref name="picked"/> coins and brought
    /// <paramref name="crowd"/> runners (the lead included) to the finish, up to the fight button.
    /// </summary>
    public BoardPhase PlayBoardPhase(int picked, int crowd)
    {
        Coin += picked;
        int landed = Math.Min(crowd, Board.FreeCount);
        Coin += (crowd - landed) * LevelManager.SpareRunnerCoins;
        for (int i = 0; i < landed; i++) Board.Add(CharacterType.Melee, 0);
        int merges = Board.Clone().MergeAll();
        if (merges > 0 && _slips != null && _slips.NextDouble() < _missShare)
        {
            Board.MergeAll(merges - 1);
            MergesMissed++;
        }
        else Board.MergeAll();
        double atBoard = Coin;
        int bought = BuyForCoins();
        Board.Arrange();
        return new BoardPhase(picked, landed, atBoard, bought, crowd - landed);
    }

    /// <summary>
    /// The board of a newcomer on a first game, who ran the course holding the centre: the first-run board
    /// (or its board of the level before) with the crowd of <paramref name="centre"/> landed on the free cells
    /// as it comes, nothing merged, moved or bought, as a player does who has not yet learnt to steer or found
    /// out what the board is for.
    /// </summary>
    public static BotBoard Newcomer(CourseRun centre, BotBoard? before = null)
    {
        var board = before?.Clone() ?? BotBoard.FirstRun();
        for (int i = 0; i < centre.Crowd && board.Add(CharacterType.Melee, 0); i++) { }
        return board;
    }

    /// <summary>Takes the board of an alternative the player chose (for example after purchases by video).</summary>
    public void UseBoard(BotBoard board) => Board = board.Clone();

    /// <summary>
    /// The result panel: a win pays the plain reward, rounded down; a loss is skipped by video. Both raise
    /// the next reward. The board is the one saved before the fight, so no fighter is lost. Returns the coins paid.
    /// </summary>
    public int FinishLevel(bool won)
    {
        int paid = won ? (int)Wallet.RewardFor(Reward) : 0;
        Coin += paid;
        (Reward, MeleePrice, RangePrice) = Economy.AfterLevel(Reward, MeleePrice, RangePrice, Level);
        Level++;
        return paid;
    }

    /// <summary>
    /// Buys while coins last: the cheaper type; on equal prices the one that merges at once, else range.
    /// The last free cell is kept for merging unless the purchase merges at once and so frees it again.
    /// </summary>
    private int BuyForCoins()
    {
        int bought = 0;
        while (Board.FreeCount > 0)
        {
            var type = Cheaper();
            int price = type == CharacterType.Melee ? MeleePrice : RangePrice;
            if (Coin < price) break;
            if (Board.FreeCount == 1 && !Board.HasMergePartnerForNew(type)) break;
            Coin -= price;
            if (type == CharacterType.Melee) MeleePrice = Economy.NextPrice(MeleePrice, Reward); else RangePrice = Economy.NextPrice(RangePrice, Reward);
            Board.Add(type, 0);
            Board.MergeAll();
            bought++;
        }
        return bought;
    }

    private CharacterType Cheaper()
    {
        if (MeleePrice != RangePrice) return MeleePrice < RangePrice ? CharacterType.Melee : CharacterType.Range;
        return Board.HasMergePartnerForNew(CharacterType.Melee) && !Board.HasMergePartnerForNew(CharacterType.Range)
            ? CharacterType.Melee
            : CharacterType.Range;
    }

    /// <summary>
    /// The board after <paramref name="videos"/> more free fighters by video, each merged at once where
    /// possible (one that merges at once if there is such a type, else range); null when the board has no
    /// room for that many.
    /// </summary>
    public static BotBoard? WithVideoBuys(BotBoard board, int videos)
    {
        var trial = board.Clone();
        for (int k = 0; k < videos; k++)
        {
            if (trial.FreeCount == 0) return null;
            var type = trial.HasMergePartnerForNew(CharacterType.Range) || !trial.HasMergePartnerForNew(CharacterType.Melee)
                ? CharacterType.Range
                : CharacterType.Melee;
            trial.Add(type, 0);
            trial.MergeAll();
        }
        trial.Arrange();
        return trial;
    }
}
