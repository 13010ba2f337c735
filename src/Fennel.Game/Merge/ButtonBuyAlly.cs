using Fennel.Game.Fighters;
using Fennel.Game.Flow;
using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.UI;

namespace Fennel.Game.Merge;

/// <summary>
/// A buy button of the merge panel: a level-0 fighter of its type for coins, each coin purchase making
/// the next one dearer by the economy's rule, or for a rewarded video when the player cannot afford it. Its face always
/// says what a tap will do: the price, the video (only while one is ready), or a greyed "board full";
/// it follows the board, the coins and the network from frame to frame and is redrawn on the frame one
/// of them changes (a drop, a merge, a purchase, an ally landing from the run): its one refresh rule.
/// </summary>
public class ButtonBuyAlly : Component
{
    /// <summary>The notice of a tap on a full board.</summary>
    public const string BoardFullMessage = "Board is full";
    /// <summary>The notice of a tap the coins cannot pay for while no video is ready.</summary>
    public const string ShortMessage = "Not enough coins";

    public Text? costTxt;
    public SceneObject? groupCost;
    public SceneObject? groupAds;
    public SceneObject? groupfreeCount;
    /// <summary>The face shown while the board has no free cell.</summary>
    public SceneObject? groupFull;
    /// <summary>The button's coloured face, greyed while the board is full.</summary>
    public Image? face;
    public Color faceColor = Color.White;
    public Color disabledColor = Color.Gray;
    /// <summary>The face while the coins fall short and no video is ready: dimmed, unlike an affordable button.</summary>
    public Color shortFaceColor = Color.Gray;
    /// <summary>The price's colour when it can be paid, and when it cannot.</summary>
    public Color costColor = Color.White;
    public Color shortCostColor = Color.FromHex("#FF4D4D");
    public ButtonBase? button;
    public CharacterType characterType;
    /// <summary>The price last shown.</summary>
    public int cost;

    // What the face shows now, so it is redrawn only when one of them changes.
    private (int Cost, bool Room, bool Affordable, bool Video)? _shown;

    private static UserData Record => LocalDataManager.Instance.userData;

    private static MergeBoard? Board => GameManager.Instance?.LevelManager?.FinishBoxing?.mergeBoard;

    private static bool BoardHasRoom => Board?.FirstFreeCell() != null;

    protected override void Start() => button?.onClick.Add(OnBuyCharacter);

    protected override void OnEnable() => UpdateButton();

    // The face follows what it shows (price, room on the board, coins, a video ready) frame by frame,
    // so merges, purchases, landings, coins arriving and a video loading need no listener of their own.
    protected override void Update()
    {
        if (_shown != State()) UpdateButton();
    }

    private (int, bool, bool, bool) State()
    {
        int price = Wallet.PriceOf(characterType);
        bool affordable = Wallet.Coins >= price;
        return (price, BoardHasRoom, affordable, !affordable && AdsManager.Instance.HasRewardVideo);
    }

    /// <summary>
    /// Shows the face that fits: the price when affordable, the video when not and one is ready, the
    /// price in red on a dimmed face when no video is ready (a tap then says the coins fall short), and a
    /// greyed "board full" on a full board.
    /// </summary>
    public void UpdateButton()
    {
        var state = State();
        _shown = state;
        var (price, room, affordable, video) = state;
        cost = price;
        if (costTxt != null) costTxt.Value = ConvertCurrency.CurrencyToString(cost);
        groupCost?.SetActive(room && !video);
        groupAds?.SetActive(room && video);
        groupFull?.SetActive(!room);
        bool short_ = room && !affordable && !video;
        if (costTxt != null) costTxt.Color = short_ ? shortCostColor : costColor;
        if (face != null) face.Color = !room ? disabledColor : short_ ? shortFaceColor : faceColor;
    }

    /// <summary>Buys a fighter for coins, or offers a video for one, or says the coins fall short.</summary>
    public void OnBuyCharacter()
    {
        if (!BoardHasRoom)
        {
            UIPanel.Instacne?.ShowNotice(BoardFullMessage);
            UpdateButton();
            return;
        }
        var type = characterType;
        if (Wallet.CanAfford(type))
        {
            Wallet.Buy(Board, type);
        }
        else if (AdsManager.Instance.HasRewardVideo)
        {
            AdsManager.Instance.ShowRewardVideo(() =>
            {
                FirebaseManager.Instance?.GetAdsRewardAnalytic(type.ToString());
                Wallet.GiveForVideo(Board, type);
            });
        }
        else
        {
            UIPanel.Instacne?.ShowNotice(ShortMessage);
        }
        UpdateButton();
    }

}
