using Fennel.Game.Levels;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// Every fighter level of both types as cards in two tabs: reached levels with picture and stats,
/// the others as black silhouettes with "???". Cards are built once and refreshed on every showing.
/// </summary>
public class CollectionPanel : Panel, IPressableControls
{
    public ItemFrame? itemFrame;
    public SceneObject? frameTrans;
    public SceneObject? meleeSpawnTrans;
    public SceneObject? rangeSpawnTrans;
    public SceneObject? meleeList;
    public SceneObject? rangeList;
    /// <summary>Colour of the label of the tab not selected.</summary>
    public Color startColor = Color.Gray;
    public ButtonBase? meleeButton;
    public ButtonBase? rangeButton;
    public ButtonBase? closeButton;
    public Text? meleeText;
    public Text? rangeText;
    public CharacterSpriteData? characterSpriteData;
    public bool hasInit;

    protected override void Start()
    {
        characterSpriteData = DataManager.Instance?.CharacterSpriteData ?? characterSpriteData;
        meleeButton?.onClick.Add(OnMeleeClick);
        rangeButton?.onClick.Add(OnRangeClick);
        closeButton?.onClick.Add(OnCloseClick);
        InitChar();
        OnMeleeClick();
    }

    protected override void OnEnable()
    {
        PanelMotion.ScaleIn(this, frameTrans);
        if (hasInit) InitChar();
    }

    /// <summary>Back closes the collection the way its X does.</summary>
    public override void Back() => OnCloseClick();

    protected override void Reopened()
    {
        PanelMotion.ScaleIn(this, frameTrans);
        if (hasInit) InitChar();
    }

    /// <summary>The frame, its two tabs and its X.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("cards", frameTrans?.GetComponent<UIRect>()), ("cardsMelee", meleeButton), ("cardsRange", rangeButton), ("cardsClose", closeButton));

    /// <summary>Builds one card per entry of the lock tables the first time, then refreshes the cards in child order.</summary>
    public void InitChar()
    {
        var record = LocalDataManager.Instance.userData;
        if (!hasInit)
        {
            if (itemFrame == null || meleeSpawnTrans == null || rangeSpawnTrans == null) return;
            for (int i = 0; i < record.meleeLock.Count; i++) AddCard(meleeSpawnTrans, i, ItemFrame.Type.Melee, record.meleeLock[i] == 0);
            for (int i = 0; i < record.rangeLock.Count; i++) AddCard(rangeSpawnTrans, i, ItemFrame.Type.Range, record.rangeLock[i] == 0);
            hasInit = true;
            return;
        }
        Refresh(meleeSpawnTrans, ItemFrame.Type.Melee, record.meleeLock);
        Refresh(rangeSpawnTrans, ItemFrame.Type.Range, record.rangeLock);
    }

    /// <summary>Selects the melee tab.</summary>
    public void OnMeleeClick() => SelectTab(true);

    /// <summary>Selects the range tab.</summary>
    public void OnRangeClick() => SelectTab(false);

    /// <summary>Shrinks the frame away, then hides the panel.</summary>
    public void OnCloseClick() => PanelMotion.ScaleOut(this, frameTrans);

    private void SelectTab(bool melee)
    {
        if (meleeText != null) meleeText.Color = melee ? new Color(1, 1, 1, 1) : startColor;
        if (rangeText != null) rangeText.Color = melee ? startColor : new Color(1, 1, 1, 1);
        meleeList?.SetActive(melee);
        rangeList?.SetActive(!melee);
    }

    private void AddCard(SceneObject container, int level, ItemFrame.Type type, bool unlocked)
    {
        var card = SceneObject.Instantiate(itemFrame!, container.Transform);
        card.SceneObject.SetActive(true);
        Fill(card, level, type, unlocked);
    }

    private void Refresh(SceneObject? container, ItemFrame.Type type, List<int> locks)
    {
        if (container == null) return;
        var children = container.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var card = children[i].SceneObject.GetComponent<ItemFrame>();
            if (card == null) continue;
            Fill(card, i, type, i < locks.Count && locks[i] == 0);
        }
    }

    private void Fill(ItemFrame card, int level, ItemFrame.Type type, bool unlocked)
    {
        card.id = level;
        card.type = type;
        card.isUnlocked = unlocked;
        var pictures = characterSpriteData == null ? null : type == ItemFrame.Type.Melee ? characterSpriteData.meleeChar : characterSpriteData.RangeChar;
        card.SetItem(pictures != null && level < pictures.Count ? pictures[level] : null);
    }
}
