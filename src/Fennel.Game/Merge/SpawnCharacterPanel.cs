using Fennel.Game.Combat;
using Fennel.Game.Flow;
using Fennel.Game.Services;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Game.Merge;

/// <summary>
/// The merge panel: two buy buttons, the collection button and the fight button. The buy buttons
/// redraw themselves when what they show changes (see <see cref="ButtonBuyAlly"/>): a full board greys
/// them and says so. A fight asked for while allies are still landing (or while a fighter is held) starts as soon as
/// they are down.
/// </summary>
public class SpawnCharacterPanel : Component, IPressableControls
{
    public ButtonBase? fightButton;
    public ButtonBase? collectionButton;
    public ButtonBuyAlly? buyAlly;
    public ButtonBuyAlly? buyAlly1;
    /// <summary>The fight button's caption and face, which show a pressed fight waiting for the board to settle.</summary>
    public Text? fightLabel;
    public Image? fightFace;
    public string fightText = "FIGHT!";
    public string fightWaitText = "WAIT...";
    public Color fightColor = Color.White;
    public Color fightWaitColor = Color.Gray;
    /// <summary>The board as a stop of the keyboard focus, with its cell cursor.</summary>
    public BoardFocus? boardFocus;

    protected override void Start()
    {
        fightButton?.onClick.Add(OnFightClick);
        collectionButton?.onClick.Add(OnCollectionClick);
    }

    protected override void OnEnable()
    {
        _fightAsked = false;
        ShowFightWaiting(false);
        // They stay on screen with a full board, greyed, so a tap can say why nothing is bought.
        buyAlly?.SceneObject.SetActive(true);
        buyAlly1?.SceneObject.SetActive(true);
    }

    // The fight button was pressed and the fight waits for the board to settle.
    private bool _fightAsked;

    /// <summary>True while a pressed fight button waits for allies still landing or a fighter still held.</summary>
    public bool FightWaiting => _fightAsked;

    protected override void Update()
    {
        if (_fightAsked && BoardSettled()) StartFight();
    }

    // Allies in the air become fighters when they land, and a fighter in the hand is not on a cell:
    // the board is saved and the army drawn up once neither is left.
    private static bool BoardSettled()
    {
        var level = GameManager.Instance?.LevelManager;
        if (level == null) return true;
        return !level.AlliesLanding && !(level.FinishBoxing?.mergeBoard?.isHolding ?? false);
    }

    /// <summary>Stores the board, builds the army, starts the fight and its sounds, and leaves; once the board has settled.</summary>
    public void OnFightClick()
    {
        if (_fightAsked) return;
        _fightAsked = true;
        // Otherwise the panel's update starts it: a landed fighter has started by then, so it
        // hears the fight start like every other. Until then the button says the fight is coming.
        if (BoardSettled()) StartFight();
        else ShowFightWaiting(true);
    }

    private void ShowFightWaiting(bool waiting)
    {
        if (fightLabel != null) fightLabel.Value = waiting ? fightWaitText : fightText;
        if (fightFace != null) fightFace.Color = waiting ? fightWaitColor : fightColor;
    }

    private void StartFight()
    {
        _fightAsked = false;
        ShowFightWaiting(false);
        // The one way a fight starts.
        if (GameManager.Instance is not { } game)
        {
            Log.Warning("No game to start a fight in");
            return;
        }
        game.StartFight();
        var sound = SoundManager.Instance;
        sound.PlayMusic(SFXType.MusicBattle);
        Tween.Delay(sound.SceneObject, 0.25f, () => sound.PlaySFX(SFXType.Ready)).SetRealTime();
        Tween.Delay(sound.SceneObject, 1f, () => sound.PlaySFX(SFXType.Fight)).SetRealTime();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The four buttons, the buy buttons' "board full" face while the board has no free cell, the board's
    /// box, and, for the keys, the cursor's cell while the board has the focus and the fighter they carry.
    /// </summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("fight", fightButton), ("buyMelee", buyAlly), ("buyRange", buyAlly1),
        ("boardFull", buyAlly?.groupFull?.GetComponent<UIRect>()), ("collection", collectionButton),
        ("board", boardFocus), ("boardCursor", boardFocus?.cursorBox), ("carried", boardFocus?.carriedBox));

    /// <summary>Opens the collection over the merge panel.</summary>
    public void OnCollectionClick() => HUDSystem.Instance.Show<CollectionPanel>(null, HUDSystem.ShowType.KeepCurrent);
}
