using Fennel.Game.Combat;
using Fennel.Game.Fighters;
using Fennel.Game.Levels;
using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Game.Merge;

/// <summary>
/// A grid of cells holding fighters. The player's board is filled from the save record and
/// rearranged by dragging; the enemy board is filled from the level data and never touched.
/// Fighter objects never travel between cells: a move or merge rewrites the target cell's fighter.
/// Every change of the player's board is announced with <c>BoardChanged</c>.
/// </summary>
public class MergeBoard : Component, IBoardSpace, IPlayerBoard
{
    /// <summary>
    /// A held fighter reaches the cells within this distance: the nearest of them is lit and takes the
    /// drop; with none in reach the fighter goes back to its own cell.
    /// </summary>
    public const float DropRadius = 1.5f;

    /// <summary>The cells in index order.</summary>
    public Cell[] cells = Array.Empty<Cell>();
    /// <summary>The fighter object being held.</summary>
    public SceneObject? currentChar;
    /// <summary>The drop target.</summary>
    public Cell? currentCell;
    /// <summary>The source cell of the fighter being held.</summary>
    public Cell? lastCell;
    /// <summary>A fighter of this board is being held.</summary>
    public bool isHolding;
    /// <summary>This is the enemy board.</summary>
    public bool isEnemy;
    /// <summary>Health-bar fill picture for enemy fighters.</summary>
    public Sprite? healthBarSprite;

    protected override void Awake()
    {
        for (int i = 0; i < cells.Length; i++) cells[i].id = i;
        if (isEnemy)
        {
            SetUpEnemyBoard();
            return;
        }
        SetUpPlayerBoard();
        this.Listen<EventKey.OnHoldingCharacter>(OnHoldingCharacter);
        this.Listen<EventKey.OnDropCharacter>(OnDropCharacter);
        this.Listen<EventKey.OnSpawnCharacter>(OnSpawnCharacter);
    }

    private void SetUpEnemyBoard()
    {
        var data = DataManager.Instance;
        data?.GetEnemyData();
        foreach (var cell in cells)
        {
            var fighter = cell.character;
            var merge = fighter.GetComponent<CharacterMerge>();
            if (merge != null)
            {
                merge.isEnemy = true;
                merge.timeCoolDown = 1f;
                var fill = merge.healthBar != null && merge.healthBar.Transform.ChildCount > 0
                    ? merge.healthBar.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()
                    : null;
                if (fill != null && healthBarSprite != null) fill.Sprite = healthBarSprite;
                // A bar not made yet (the fighter has not been shown) is made with it.
                if (healthBarSprite != null) fighter.healthBarSprite = healthBarSprite;
            }
            fighter.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
        }
        if (data == null) return;
        foreach (var entry in data.EnemyEntries(cells.Length))
        {
            var cell = cells[entry.posIndex];
            var fighter = cell.character;
            bool shown = fighter.SceneObject.ActiveSelf;
            fighter.currentSkinIndex = entry.level;
            fighter.characterType = entry.type;
            Log.Info(entry.typeText);
            fighter.SceneObject.SetActive(true);
            // A second entry for the same cell replaces the first; its model must follow.
            if (shown) fighter.GetCharacter();
            cell.SetStateCell();
        }
    }

    private void SetUpPlayerBoard()
    {
        var record = LocalDataManager.Instance.userData;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            var fighter = cell.character;
            var merge = fighter.GetComponent<CharacterMerge>();
            if (merge != null) merge.timeCoolDown = 1f;
            int level = i < record.boardData.Count ? record.boardData[i] : -1;
            if (level < 0)
            {
                fighter.SceneObject.SetActive(true);
                fighter.SceneObject.SetActive(false);
                fighter.currentSkinIndex = 0;
            }
            else
            {
                bool range = i < record.characterType.Count && record.characterType[i] != 0;
                fighter.characterType = range ? CharacterType.Range : CharacterType.Melee;
                int n = fighter.LevelCount(fighter.characterType);
                if (level >= n)
                {
                    Log.Warning($"Saved board cell {i} holds level {level}; clamped to {n - 1}");
                    level = Math.Max(0, n - 1);
                }
                fighter.currentSkinIndex = level;
                fighter.SceneObject.SetActive(true);
            }
            cell.SetStateCell();
        }
    }

    protected override void Update() => RefreshTarget();

    /// <summary>
    /// Picks the drop target from where the held fighter is now. Runs every frame; a drop made in the
    /// same frame as a carry (the keys') asks for it first, so the target is where the fighter is.
    /// </summary>
    public void RefreshTarget()
    {
        if (!isHolding || currentChar == null) return;
        var held = currentChar.Transform.Position;
        // Cells stand closer together than twice the reach, so two may be in reach: only the nearest
        // is lit, and it is the one that takes the drop (of two equally near, the higher index).
        Cell? nearest = null;
        float best = DropRadius;
        for (int i = 0; i < cells.Length; i++)
        {
            float d = Vector3.Distance(held, cells[i].Transform.Position);
            if (d > best) continue;
            best = d;
            nearest = cells[i];
        }
        for (int i = 0; i < cells.Length; i++) cells[i].SetHighlight(cells[i] == nearest);
        currentCell = nearest ?? lastCell;
    }

    private void ClearHighlights()
    {
        for (int i = 0; i < cells.Length; i++) cells[i].SetHighlight(false);
    }

    private void OnHoldingCharacter(EventKey.OnHoldingCharacter e)
    {
        if (e.id < 0 || e.id >= cells.Length)
        {
            Log.Warning($"Held fighter names cell {e.id}, which is not on the board");
            return;
        }
        currentChar = e.character;
        isHolding = true;
        lastCell = cells[e.id];
        lastCell.canPut = true;
        // The fighter starts on its own cell, so that is the target until it is carried elsewhere.
        currentCell = lastCell;
    }

    private void OnDropCharacter(EventKey.OnDropCharacter e)
    {
        // A release that no hold of this board started has nothing to resolve.
        if (!isHolding) return;
        isHolding = false;
        var target = currentCell;
        var source = lastCell;
        ClearHighlights();
        if (target == null || source == null) return;

        if (target.canPut)
        {
            var fighter = target.character;
            fighter.characterType = e.characterType;
            source.character.SceneObject.SetActive(false);
            fighter.SceneObject.SetActive(true);
            fighter.currentSkinIndex = e.skinId;
            target.canPut = false;
            fighter.GetCharacter();
            target.PlayMergeEffect();
        }
        else if (target.character.CanMerge(e.skinId, e.characterType) && !target.character.IsMaxLevel)
        {
            source.character.SceneObject.SetActive(false);
            target.character.OnMerge();
            target.PlayMergeEffect();
            Celebrate(target);
        }
        else
        {
            source.canPut = false;
            source.PlayMergeEffect();
        }
        Changed();
    }

    /// <summary>Height above the cell at which a merge shows the new level.</summary>
    public const float LevelLabelHeight = 3.2f;

    // A merge lands with weight: the new fighter swells and flashes, its level rises over the cell, and a chime plays.
    private static void Celebrate(Cell cell)
    {
        var fighter = cell.character;
        var flash = FighterFlash.Of(fighter);
        flash.Punch(FighterFlash.MergePunchSeconds, FighterFlash.MergePunchStrength);
        flash.Flash(FighterFlash.MergeFlashSeconds, 1f);
        PopText.Show(fighter.Transform.Position + new Vector3(0f, LevelLabelHeight, 0f), PopText.Level(fighter.currentSkinIndex + 1), PopText.LevelUp, 1.4f);
        SoundManager.Instance.PlaySFX(SFXType.Merge);
    }

    private static void Changed() => EventDispatcher.Instance.Dispatch(new EventKey.BoardChanged());

    private void OnSpawnCharacter(EventKey.OnSpawnCharacter e)
    {
        var cell = FirstFreeCell();
        if (cell == null) return;
        var fighter = cell.character;
        fighter.characterType = e.characterType;
        fighter.currentSkinIndex = 0;
        fighter.SceneObject.SetActive(true);
        cell.canPut = false;
        fighter.GetCharacter();
        Changed();
    }

    /// <summary>
    /// The first cell in index order that can take a new fighter. The source cell of a held fighter
    /// counts as free for the drop, but the fighter being carried still belongs to it, so a purchase
    /// made during the hold must go elsewhere.
    /// </summary>
    public Cell? FirstFreeCell()
    {
        foreach (var cell in cells)
            if (IsFree(cell)) return cell;
        return null;
    }

    /// <summary>Whether a purchase finds a cell (<see cref="FirstFreeCell"/>).</summary>
    bool IBoardSpace.HasFreeCell => FirstFreeCell() != null;

    int IPlayerBoard.CellCount => cells.Length;

    (int Skin, CharacterType Type) IPlayerBoard.FighterAt(int cell)
    {
        var fighter = cells[cell].character;
        return (fighter.SceneObject.ActiveSelf ? fighter.currentSkinIndex : -1, fighter.characterType);
    }

    /// <summary>
    /// The one test of a free cell, for purchases, landings and counts alike: it takes drops and shows
    /// no fighter, and it is not the source cell of the fighter being carried.
    /// </summary>
    public bool IsFree(Cell cell) => cell.canPut && !(isHolding && cell == lastCell) && !cell.character.SceneObject.ActiveSelf;

    /// <summary>Puts a level-0 melee fighter into cell id: an ally of the run has landed there.</summary>
    public void OnFinishRun(int id)
    {
        if (id < 0 || id >= cells.Length)
        {
            Log.Warning($"Landing on cell {id}, which is not on the board");
            return;
        }
        var cell = cells[id];
        var fighter = cell.character;
        fighter.characterType = CharacterType.Melee;
        fighter.currentSkinIndex = 0;
        fighter.SceneObject.SetActive(true);
        cell.canPut = false;
        fighter.GetCharacter();
        EventDispatcher.Instance.Dispatch(new EventKey.RunnerLanded(true));
        Changed();
    }

    /// <summary>A new list of the fighters whose objects are shown, in cell order.</summary>
    public List<Character> ListPlayer()
    {
        var list = new List<Character>();
        foreach (var c in cells)
        {
            if (!c.character.SceneObject.ActiveSelf) continue;
            var fighter = c.character.SceneObject.GetComponent<Character>();
            if (fighter != null) list.Add(fighter);
        }
        return list;
    }

    /// <summary>Number of free cells (see <see cref="IsFree"/>).</summary>
    public int FreeCellCount()
    {
        int n = 0;
        foreach (var c in cells) if (IsFree(c)) n++;
        return n;
    }
}
