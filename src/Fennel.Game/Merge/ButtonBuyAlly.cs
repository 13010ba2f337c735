namespace Fennel.Game.Merge;

/// <summary>
/// A buy button of the merge panel: a level-0 fighter of its type for coins, each coin purchase making
/// the next one 305 dearer, or for a rewarded video when the player cannot afford it.
/// </summary>
public class ButtonBuyAlly : Component
{
    /// <summary>What every coin purchase adds to the price of its type.</summary>
    public const int PriceStep = 305;

    public Text? costTxt;
    public SceneObject? groupCost;
    public SceneObject? groupAds;
    public SceneObject? groupfreeCount;
    public ButtonBase? button;
    public CharacterType characterType;
    /// <summary>The price last shown.</summary>
    public int cost;

    private static UserData Record => LocalDataManager.Instance.userData;

    private static bool BoardHasRoom => (GameManager.Instance?.LevelManager?.FreeCell() ?? 0) > 0;

    protected override void Start()
    {
        button?.onClick.Add(OnBuyCharacter);
        EventDispatcher.Instance.RegisterListener<EventKey.MergeCharacter>(UpdateButton);
        EventDispatcher.Instance.RegisterListener<EventKey.OnSpawnCharacter>(UpdateButton);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.Instance.RemoveListener<EventKey.MergeCharacter>(UpdateButton);
        EventDispatcher.Instance.RemoveListener<EventKey.OnSpawnCharacter>(UpdateButton);
    }

    protected override void OnEnable() => UpdateButton();

    /// <summary>Shows the price and the face that fits: coins when affordable, the video otherwise, neither on a full board.</summary>
    public void UpdateButton()
    {
        cost = PriceOf(characterType);
        if (costTxt != null) costTxt.Value = ConvertCurrency.CurrencyToString(cost);
        bool room = BoardHasRoom;
        bool affordable = Record.coin >= cost;
        groupCost?.SetActive(affordable && room);
        groupAds?.SetActive(!affordable && room);
    }

    /// <summary>Buys a fighter for coins, or offers a video for one, or says no video is available.</summary>
    public void OnBuyCharacter()
    {
        if (!BoardHasRoom) return;
        var type = characterType;
        int price = PriceOf(type);
        if (Record.coin >= price)
        {
            EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(type, price));
            if (type == CharacterType.Range) Record.rangeCost = Saturating.RaisePrice(Record.rangeCost, PriceStep);
            else Record.meleeCost = Saturating.RaisePrice(Record.meleeCost, PriceStep);
        }
        else if (AdsManager.Instance.HasRewardVideo)
        {
            AdsManager.Instance.ShowRewardVideo(() =>
            {
                FirebaseManager.Instance?.GetAdsRewardAnalytic(type.ToString());
                EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(type, 0));
            });
        }
        else
        {
            UIPanel.Instacne?.ShowNoAds();
        }
        UpdateButton();
    }

    private static int PriceOf(CharacterType type) => type == CharacterType.Range ? Record.rangeCost : Record.meleeCost;
}
