using System.Globalization;
using Fennel.Game.Fighters;

namespace Fennel.Game.UI;

/// <summary>One card of the collection: a fighter level of one type, shown when reached, a silhouette when not.</summary>
public class ItemFrame : Component
{
    /// <summary>The fighter type a card shows.</summary>
    public enum Type
    {
        Melee = 0,
        Range = 1,
    }

    /// <summary>Text of a stat not yet known.</summary>
    public const string Unknown = "???";

    public int id;
    public Text? healthText;
    public Text? attackText;
    public Image? itemImage;
    public Type type;
    public bool isUnlocked;
    /// <summary>Shows the level the card stands for (counted from 1), when the card has such a label.</summary>
    public Text? levelText;

    /// <summary>Fills the card from <see cref="id"/>, <see cref="type"/> and <see cref="isUnlocked"/>.</summary>
    public void SetItem(Sprite? sprite)
    {
        if (itemImage != null)
        {
            itemImage.Sprite = sprite;
            itemImage.SetNativeSize();
            itemImage.Color = isUnlocked ? new Color(1, 1, 1, 1) : new Color(0, 0, 0, 1);
        }
        if (levelText != null) levelText.Value = "Lv " + (id + 1).ToString(CultureInfo.InvariantCulture);
        string health = Unknown, attack = Unknown;
        if (isUnlocked)
        {
            var stats = CharacterStats.CollectionCard(type == Type.Melee ? CharacterType.Melee : CharacterType.Range, id);
            health = ((int)stats.Health).ToString(CultureInfo.InvariantCulture);
            attack = ((int)stats.Attack).ToString(CultureInfo.InvariantCulture);
        }
        if (healthText != null) healthText.Value = health;
        if (attackText != null) attackText.Value = attack;
    }
}
