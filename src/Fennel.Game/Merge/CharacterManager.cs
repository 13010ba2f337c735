using Fennel.Game.Combat;
using Fennel.Game.Fighters;
using Qor;

namespace Fennel.Game.Merge;

/// <summary>
/// Holds a fighter's type and level and shows the model that goes with them. Every board cell owns
/// one fighter object for the whole level; moving or merging writes these two values and shows or
/// hides fighter objects.
/// </summary>
public class CharacterManager : Component
{
    /// <summary>How much smaller each level's model is drawn than the one below it.</summary>
    public const float ShrinkPerLevel = 0.03f;

    /// <summary>The fighter component on the same object; cached when the holder is created.</summary>
    public CharacterMerge? characterMerge;
    /// <summary>Melee models, index = level; with <see cref="makeSkin"/> set, an entry is null until that model is first asked for.</summary>
    public SceneObject?[] meleeSkin = Array.Empty<SceneObject?>();
    /// <summary>Range models, index = level; with <see cref="makeSkin"/> set, an entry is null until that model is first asked for.</summary>
    public SceneObject?[] rangeSkin = Array.Empty<SceneObject?>();
    /// <summary>
    /// Makes the model of a type and level when it is first asked for. Thirty fighters of twenty
    /// models each would otherwise make six hundred models at every level spawn, to show thirty.
    /// </summary>
    public Func<CharacterType, int, SceneObject>? makeSkin;
    /// <summary>Colour of the side the fighter is on, given to the "Team" parts of models made from now on.</summary>
    public Color team;
    /// <summary>The fighter stands on the enemy's side (its base and colour).</summary>
    public bool enemySide;
    /// <summary>
    /// Makes the fighter's parts other than its models (marks, bases, health bar, badge, projectile,
    /// effects) when it first wakes or <see cref="EnsureParts"/> asks; cleared once they are made.
    /// </summary>
    public Action<CharacterManager>? makeParts;
    /// <summary>Fill picture for the health bar, when not the default; a bar made later takes it.</summary>
    public Sprite? healthBarSprite;
    /// <summary>Shown together with every melee model.</summary>
    public SceneObject? meleeChar;
    /// <summary>Shown together with every range model.</summary>
    public SceneObject? rangeChar;
    /// <summary>Index of the cell holding this fighter.</summary>
    public int id;
    /// <summary>The level (0-based), also the index of the model.</summary>
    public int currentSkinIndex;
    /// <summary>The model currently shown.</summary>
    public SceneObject? currentSkin;
    /// <summary>The type.</summary>
    public CharacterType characterType;
    /// <summary>The level badge over the fighter ("Lv 3"), when it has one.</summary>
    public Text? levelText;

    /// <summary>Number of levels (models) of a type.</summary>
    public int LevelCount(CharacterType type) => Skins(type).Length;

    /// <summary>True when the fighter is at the highest level of its type and can no longer be merged up.</summary>
    public bool IsMaxLevel => currentSkinIndex + 1 >= LevelCount(characterType);

    /// <summary>True once the fighter's parts other than its models are made (or it has no recipe for them).</summary>
    public bool PartsMade => makeParts == null;

    protected override void Awake()
    {
        characterMerge = GetComponent<CharacterMerge>();
        EnsureParts();
        GetCharacter();
    }

    /// <summary>Makes the fighter's marks, bases, health bar, badge, projectile and effects now if they are not made yet.</summary>
    public void EnsureParts()
    {
        var make = makeParts;
        if (make == null) return;
        makeParts = null;
        make(this);
    }

    protected override void OnDisable()
    {
        currentSkin?.SetActive(false);
        meleeChar?.SetActive(false);
        rangeChar?.SetActive(false);
    }

    /// <summary>Shows the model of the current type and level, sizes it and binds the fighter's animator to it.</summary>
    public void GetCharacter()
    {
        Validate();
        var skins = Skins(characterType);
        if (skins.Length == 0)
        {
            Log.Warning($"Fighter in cell {id} has no {characterType} models");
            return;
        }
        bool range = characterType == CharacterType.Range;
        (range ? meleeChar : rangeChar)?.SetActive(false);
        (range ? rangeChar : meleeChar)?.SetActive(true);

        var next = Skin(characterType, currentSkinIndex)!;
        // A model left over from an earlier level would otherwise stay visible beside the new one.
        if (currentSkin != null && currentSkin != next) currentSkin.SetActive(false);
        next.SetActive(true);
        currentSkin = next;

        // Models are made at full size; the first melee one, once made, is the size the others shrink from.
        var s0 = meleeSkin.Length > 0 && meleeSkin[0] is { } first ? first.Transform.LocalScale : Vector3.One;
        currentSkin.Transform.LocalScale = s0 - new Vector3(ShrinkPerLevel * currentSkinIndex);

        if (characterMerge != null) characterMerge.animator = currentSkin.GetComponent<Animator>();
        if (levelText != null) levelText.Value = "Lv " + (currentSkinIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowBadge(true);
    }

    /// <summary>
    /// Shows or hides the "Lv N" badge over the head. It belongs to the board: the fight hides it, so
    /// that no badge stands over a face in the melee or over a body lying on the floor.
    /// </summary>
    public void ShowBadge(bool show) => levelText?.Transform.Parent?.SceneObject.SetActive(show);

    /// <summary>The badge is showing.</summary>
    public bool BadgeShowing => levelText?.Transform.Parent?.SceneObject.ActiveInHierarchy == true;

    /// <summary>Raises the level by one and shows the new model; a fighter at the highest level is left as it is.</summary>
    public void OnMerge()
    {
        var skins = Skins(characterType);
        if (currentSkinIndex + 1 >= skins.Length) return;
        currentSkin?.SetActive(false);
        currentSkinIndex++;
        currentSkin = Skin(characterType, currentSkinIndex);
        currentSkin?.SetActive(true);
        EventDispatcher.Instance.Dispatch(new EventKey.MergeCharacter(currentSkinIndex, characterType));
        GetCharacter();
    }

    /// <summary>True when the given level and type are this fighter's: the test for equal fighters.</summary>
    public bool CanMerge(int skinid, CharacterType type) => skinid == currentSkinIndex && type == characterType;

    private SceneObject?[] Skins(CharacterType type) => type == CharacterType.Melee ? meleeSkin : rangeSkin;

    /// <summary>The model of a type and level, made now if it was not made yet; null for a level out of range.</summary>
    public SceneObject? Skin(CharacterType type, int level)
    {
        var skins = Skins(type);
        if ((uint)level >= (uint)skins.Length) return null;
        return skins[level] ??= makeSkin?.Invoke(type, level);
    }

    // Boards and the save record only hold valid values; anything else is brought into range here
    // so that a bad value cannot pick a model that does not exist.
    private void Validate()
    {
        if (characterType != CharacterType.Melee && characterType != CharacterType.Range)
        {
            Log.Warning($"Fighter in cell {id} has type {(int)characterType}; read as range");
            characterType = CharacterType.Range;
        }
        int n = LevelCount(characterType);
        if (n == 0 || (currentSkinIndex >= 0 && currentSkinIndex < n)) return;
        int clamped = Math.Clamp(currentSkinIndex, 0, n - 1);
        Log.Warning($"Fighter in cell {id} has level {currentSkinIndex}; clamped to {clamped}");
        currentSkinIndex = clamped;
    }
}
