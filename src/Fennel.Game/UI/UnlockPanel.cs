namespace Fennel.Game.UI;

/// <summary>The card shown the first time a fighter level is reached.</summary>
public class UnlockPanel : Panel
{
    public Sprite? shownSprite;
    public int shownHealth;
    public int shownAttack;

    /// <summary>Puts the picture and the two numbers on the card.</summary>
    public virtual void GetCharacter(Sprite? sprite, int health, int attack)
    {
        shownSprite = sprite;
        shownHealth = health;
        shownAttack = attack;
    }
}
