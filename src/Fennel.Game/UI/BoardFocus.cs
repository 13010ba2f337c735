using Fennel.Game.Combat;
using Fennel.Game.Combat.Builders;
using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.UI.Builders;

namespace Fennel.Game.UI;

/// <summary>
/// The player's board as a stop of the keyboard focus in the board phase, beside the buttons. While it
/// has the focus the arrows (or the d-pad) move a cell cursor over the player's cells; Enter, Space or
/// A picks up the fighter under it, the arrows carry it over the cells and Enter, Space or A lets it go
/// there. The drop is the board's own, the one a finger's release makes: a merge, a move or a return.
/// Escape or B puts it back on its cell, and so does leaving the board or using the mouse while it is
/// carried. Its box follows the board on screen, so the focus can find it from the buttons below.
/// </summary>
public sealed class BoardFocus : Component
{
    /// <summary>The cell the cursor starts on: the middle of the row nearest the player.</summary>
    public const int StartCell = 12;
    /// <summary>Half the side of the square a cell's box is taken from, world units (a tile is 1.95).</summary>
    public const float CellHalf = 0.98f;
    /// <summary>Height of a fighter's box above its feet, world units, for the carried fighter's box.</summary>
    public const float FighterHeight = 2.2f;

    /// <summary>The outline drawn round the cursor's cell.</summary>
    public UIRect? cursorBox;
    /// <summary>A box over the carried fighter, shown while one is carried.</summary>
    public UIRect? carriedBox;

    private UIRect? _rect;
    private Cell? _lit;

    /// <summary>The index of the cell under the cursor.</summary>
    public int Cursor { get; private set; } = StartCell;

    /// <summary>The fighter the keys carry, if any.</summary>
    public CharacterMerge? Carried { get; private set; }

    /// <summary>The player's board of the current level, if it is up.</summary>
    public static MergeBoard? Board => GameManager.Instance?.LevelManager?.FinishBoxing?.mergeBoard is { isEnemy: false } b && b.IsAlive() ? b : null;

    /// <summary>True while the board can be a focus stop: the board phase shows and the board is on screen.</summary>
    public bool Open => SceneObject.ActiveInHierarchy && Board != null && _rect != null && _rect.Size.X > 1f && _rect.Size.Y > 1f;

    private KeyboardFocus? _focus;
    private KeyboardFocus? Focus => _focus.IsAlive() ? _focus : _focus = SceneObject.FindObjectOfType<KeyboardFocus>();

    /// <summary>True while the keyboard focus is on the board.</summary>
    public bool HasFocus => Focus is { } f && f.Focused == SceneObject;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
    }

    protected override void OnDisable()
    {
        PutBack();
        Light(null);
        if (cursorBox != null) cursorBox.SceneObject.SetActive(false);
        if (carriedBox != null) carriedBox.SceneObject.SetActive(false);
    }

    /// <summary>
    /// An arrow while the board has the focus: the cursor moves one cell (carrying the fighter, if
    /// any). False when it is already at that edge and nothing is carried, so the focus may leave.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        var board = Board;
        if (board == null) return false;
        int columns = ArenaBuilder.Columns, rows = ArenaBuilder.Rows;
        int col = Cursor % columns, row = Cursor / columns;
        // Row 0 is the far row, the top of the screen.
        int newCol = Math.Clamp(col + Math.Sign((int)MathF.Round(direction.X)), 0, columns - 1);
        int newRow = Math.Clamp(row + Math.Sign((int)MathF.Round(direction.Y)), 0, rows - 1);
        int next = newRow * columns + newCol;
        if (next >= board.cells.Length) return Carried != null;
        if (next == Cursor) return Carried != null;
        Cursor = next;
        Carried?.CarryTo(board.cells[Cursor].Transform.Position);
        return true;
    }

    /// <summary>Enter, Space or A on the board: picks up the fighter under the cursor, or lets the carried one go.</summary>
    public void Press()
    {
        var board = Board;
        if (board == null) return;
        if (Carried != null)
        {
            var carried = Carried;
            Carried = null;
            if (!StillHeld(board, carried)) return;
            carried.CarryTo(board.cells[Cursor].Transform.Position);
            board.RefreshTarget();
            carried.Drop();
            return;
        }
        var cell = board.cells[Math.Clamp(Cursor, 0, board.cells.Length - 1)];
        if (!cell.character.SceneObject.ActiveInHierarchy) return;
        var fighter = cell.character.GetComponent<CharacterMerge>();
        if (fighter == null || !fighter.Grab()) return;
        Carried = fighter;
        fighter.CarryTo(cell.Transform.Position);
    }

    /// <summary>Escape or B: the carried fighter goes back to its cell; false when nothing is carried.</summary>
    public bool PutBack()
    {
        var carried = Carried;
        if (carried == null) return false;
        Carried = null;
        var board = Board;
        if (board == null || !StillHeld(board, carried) || board.lastCell == null) return true;
        Cursor = board.lastCell.id;
        carried.CarryTo(board.lastCell.Transform.Position);
        board.RefreshTarget();
        carried.Drop();
        return true;
    }

    private static bool StillHeld(MergeBoard board, CharacterMerge fighter)
        => fighter.IsAlive() && board.isHolding && board.currentChar == fighter.SceneObject;

    protected override void LateUpdate()
    {
        var board = Board;
        var camera = Camera.Main;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (board == null || camera == null || canvas == null || _rect == null)
        {
            Place(_rect, null, 1f);
            return;
        }
        float scale = MathF.Max(1e-4f, canvas.Transform.LocalScale.X);
        // The mouse took the fighter, or let it go: the keys carry nothing any more.
        if (Carried != null && !StillHeld(board, Carried)) Carried = null;
        bool focused = HasFocus;
        if (Carried != null && (!focused || Input.PointerDown)) PutBack();

        Place(_rect, BoardBox(board, camera), scale);
        bool showCursor = focused && Focus!.RingVisible;
        var cell = board.cells[Math.Clamp(Cursor, 0, board.cells.Length - 1)];
        if (cursorBox != null)
        {
            cursorBox.SceneObject.SetActive(showCursor);
            if (showCursor) Place(cursorBox, CellBox(cell, camera), scale);
        }
        if (carriedBox != null)
        {
            carriedBox.SceneObject.SetActive(Carried != null);
            if (Carried != null) Place(carriedBox, FighterBox(Carried, camera), scale);
        }
        // The cell under the cursor glows like the cell a held fighter is over (the board lights that one itself).
        Light(showCursor && !board.isHolding ? cell : null);
    }

    private void Light(Cell? cell)
    {
        if (_lit == cell) return;
        if (_lit.IsAlive() && !(Board?.isHolding ?? false)) _lit!.SetHighlight(false);
        _lit = cell;
        cell?.SetHighlight(true);
    }

    private static Rect? BoardBox(MergeBoard board, Camera camera)
    {
        Rect? box = null;
        foreach (var cell in board.cells) box = Union(box, CellBox(cell, camera));
        return box;
    }

    /// <summary>The window-pixel box of a cell's square as the camera sees it.</summary>
    public static Rect? CellBox(Cell cell, Camera camera)
    {
        var c = cell.Transform.Position;
        return Bounds(camera, new[]
        {
            c + new Vector3(-CellHalf, 0f, -CellHalf), c + new Vector3(CellHalf, 0f, -CellHalf),
            c + new Vector3(-CellHalf, 0f, CellHalf), c + new Vector3(CellHalf, 0f, CellHalf),
        });
    }

    private static Rect? FighterBox(CharacterMerge fighter, Camera camera)
    {
        var p = fighter.Transform.Position;
        const float half = 0.6f;
        return Bounds(camera, new[]
        {
            p + new Vector3(-half, 0f, 0f), p + new Vector3(half, 0f, 0f),
            p + new Vector3(-half, FighterHeight, 0f), p + new Vector3(half, FighterHeight, 0f),
        });
    }

    private static Rect? Bounds(Camera camera, Vector3[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= camera.NearClip) return null;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect? Union(Rect? a, Rect? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        float minX = MathF.Min(x.X, y.X), minY = MathF.Min(x.Y, y.Y);
        return new Rect(minX, minY, MathF.Max(x.XMax, y.XMax) - minX, MathF.Max(x.YMax, y.YMax) - minY);
    }

    // Window pixels to the canvas's units, from its top-left corner.
    private static void Place(UIRect? rect, Rect? box, float scale)
    {
        if (rect == null) return;
        if (box is not { } b)
        {
            rect.SizeDelta = Vector2.Zero;
            return;
        }
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = b.Center / scale;
        rect.SizeDelta = new Vector2(b.Width, b.Height) / scale;
    }

    /// <summary>Builds the board's stop, its cursor outline and the carried box under the merge screen's root.</summary>
    public static BoardFocus Build(Transform mergeRoot)
    {
        var stop = UIBuild.Rect("BoardStop", mergeRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        stop.Transform.SetAsFirstSibling();
        var focus = stop.AddComponent<BoardFocus>();
        var cursor = KeyboardFocus.FocusOutline("BoardCursor", mergeRoot, 0f, 10f);
        var cursorRect = cursor.GetComponent<UIRect>()!;
        cursorRect.SetAnchors(Vector2.Zero, Vector2.Zero);
        cursor.Transform.SetSiblingIndex(1);
        cursor.SetActive(false);
        var carried = UIBuild.Rect("CarriedBox", mergeRoot, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        carried.SetActive(false);
        focus.cursorBox = cursor.GetComponent<UIRect>();
        focus.carriedBox = carried.GetComponent<UIRect>();
        return focus;
    }
}
