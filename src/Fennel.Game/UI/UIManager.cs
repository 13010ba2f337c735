using Fennel.Game.Fighters;
using Fennel.Game.Levels;
using Qor;

namespace Fennel.Game.UI;

/// <summary>Opens the cards play calls for: the lose panel when the run is lost, the unlock card when a fighter level is unlocked.</summary>
public class UIManager : Component
{
    protected override void Start()
    {
        this.Listen<EventKey.OnLose>(OnLose);
        this.Listen<EventKey.FighterUnlocked>(OnFighterUnlocked);
    }

    /// <summary>Shows the lose panel over whatever is shown.</summary>
    public void OnLose() => HUDSystem.Instance.Show<LosePanel>(null, HUDSystem.ShowType.KeepCurrent);

    /// <summary>Shows the unlock card of the fighter level, with its picture and its stats.</summary>
    private void OnFighterUnlocked(EventKey.FighterUnlocked e)
    {
        var panel = HUDSystem.Instance.Show<UnlockPanel>(null, HUDSystem.ShowType.KeepCurrent);
        if (panel == null) return;
        var sprites = DataManager.Instance?.CharacterSpriteData;
        var pictures = sprites == null ? null : e.type == CharacterType.Melee ? sprites.meleeChar : sprites.RangeChar;
        var stats = CharacterStats.UnlockCard(e.type, e.level);
        var picture = pictures != null && e.level < pictures.Count ? pictures[e.level] : null;
        panel.GetCharacter(picture, (int)stats.Health, (int)stats.Attack);
        panel.ShowLevel(e.type, e.level);
    }
}
