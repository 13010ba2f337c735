using System.Globalization;
using Fennel.Game.Fighters;
using Qor;

namespace Fennel.Game.UI;

/// <summary>The card shown the first time a fighter level is reached: its picture, health and attack.</summary>
public class UnlockPanel : Panel, IPressableControls
{
    public Image? itemImage;
    public ButtonBase? closeButton;
    public ButtonBase? niceButton;
    public Text? healthText;
    public Text? attackText;
    public SceneObject? frameTrans;
    /// <summary>The fighter's type and level, in words.</summary>
    public Text? levelText;

    /// <summary>What the card was last given (kept for whoever inspects it).</summary>
    public Sprite? shownSprite;
    public int shownHealth;
    public int shownAttack;

    protected override void Start()
    {
        closeButton?.onClick.Add(OnCloseClick);
        niceButton?.onClick.Add(OnCloseClick);
    }

    protected override void OnEnable() => PanelMotion.ScaleIn(this, frameTrans);

    /// <summary>Back closes the card the way its X does.</summary>
    public override void Back() => OnCloseClick();

    protected override void Reopened() => PanelMotion.ScaleIn(this, frameTrans);

    /// <summary>The card and its two ways out.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("unlock", frameTrans?.GetComponent<UIRect>()), ("unlockClose", closeButton), ("unlockNice", niceButton));

    /// <summary>Puts the picture (at its native size) and the two numbers on the card.</summary>
    public virtual void GetCharacter(Sprite? sprite, int health, int attack)
    {
        shownSprite = sprite;
        shownHealth = health;
        shownAttack = attack;
        if (itemImage != null)
        {
            itemImage.Sprite = sprite;
            itemImage.SetNativeSize();
        }
        if (healthText != null) healthText.Value = health.ToString(CultureInfo.InvariantCulture);
        if (attackText != null) attackText.Value = attack.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Says which fighter this is: its type and its level counted from 1.</summary>
    public void ShowLevel(CharacterType type, int level)
    {
        if (levelText != null)
            levelText.Value = (type == CharacterType.Range ? "RANGE" : "MELEE") + "  LV " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shrinks the card away, then hides the panel.</summary>
    public void OnCloseClick() => PanelMotion.ScaleOut(this, frameTrans);
}
