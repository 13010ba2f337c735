using Fennel.Game.Merge;

using static Fennel.Game.Combat.Builders.ModelKit;

namespace Fennel.Game.Combat.Builders;

/// <summary>
/// Builds a level's arena: the player's board of 15 cells, the enemy board facing it, the camera pose
/// of the board and fight phases, the fighters' meeting point and the confetti of a win. The arena
/// runs along +z from its origin: the camera pose stands at the origin and everything else lies
/// ahead of it, so nothing of the course in front of the origin comes between the camera and the boards.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>Columns and rows of a board.</summary>
    public const int Columns = 5, Rows = 3;
    /// <summary>Distance between neighbouring cells (well over the drop radius, so a held fighter lights one cell at a time).</summary>
    public const float CellSpacing = 2.2f;
    /// <summary>Depth of the player's board centre from the arena origin.</summary>
    public const float PlayerBoardZ = 18.2f;
    /// <summary>Depth of the enemy board centre from the arena origin.</summary>
    public const float EnemyBoardZ = 30.6f;
    /// <summary>Camera pose of the board and fight phases, relative to the arena origin.</summary>
    public static readonly Vector3 CameraPosition = new(0, 22f, 0);
    /// <summary>Pitch of the camera pose, degrees down.</summary>
    public const float CameraPitch = 46f;
    /// <summary>Where the arena's floor begins along +z; the camera sees the floor from about here on.</summary>
    public const float FloorStart = 8f;
    /// <summary>How far the arena reaches along +z from its origin.</summary>
    public const float Length = 38f;

    private static readonly Color Floor = new(0.93f, 0.9f, 0.84f);
    private static readonly Color Line = new(1f, 1f, 1f);
    private static readonly Color Highlight = new(1f, 0.95f, 0.55f);
    private static readonly Color[] PlayerTiles = { new(0.78f, 0.86f, 0.98f), new(0.68f, 0.79f, 0.95f) };
    private static readonly Color[] EnemyTiles = { new(0.99f, 0.87f, 0.74f), new(0.96f, 0.8f, 0.66f) };
    private static readonly Color Rope = new(0.96f, 0.96f, 0.98f);

    /// <summary>Builds the arena as a child of the level root with its origin at <paramref name="position"/>, and wires it to the level manager.</summary>
    public static FinishBoxing Build(SceneObject levelRoot, Vector3 position)
    {
        var arena = new SceneObject("FinishBoxing");
        arena.Transform.SetParent(levelRoot.Transform, false);
        arena.Transform.LocalPosition = position;
        var fb = arena.AddComponent<FinishBoxing>();
        var t = arena.Transform;

        Ground(t);
        fb.mergeBoard = Board("PlayerBoard", t, PlayerBoardZ, enemy: false);
        fb.enemyBoard = Board("EnemyBoard", t, EnemyBoardZ, enemy: true);
        fb.enemyBoard.healthBarSprite = FighterBuilder.EnemyHealthSprite;

        fb.camMovePos = Node("CamMovePos", t, CameraPosition, new Vector3(CameraPitch, 0, 0)).Transform;
        fb.charPosition = Node("CharPosition", t, new Vector3(0, 0, (PlayerBoardZ + EnemyBoardZ) * 0.5f)).Transform;
        fb.bosPosition = Node("BosPosition", t, new Vector3(0, 0, EnemyBoardZ)).Transform;
        fb.confetti = Confetti(t);

        var lm = levelRoot.GetComponent<LevelManager>();
        if (lm != null) lm.finishBoxing = fb;
        return fb;
    }

    /// <summary>Local position of cell <paramref name="index"/> on a board: row 0 faces the other board.</summary>
    public static Vector3 CellPosition(int index, bool enemy)
    {
        int row = index / Columns, col = index % Columns;
        float x = (col - (Columns - 1) * 0.5f) * CellSpacing;
        float z = ((Rows - 1) * 0.5f - row) * CellSpacing;
        return new Vector3(x, 0, enemy ? -z : z);
    }

    private static MergeBoard Board(string name, Transform arena, float z, bool enemy)
    {
        var o = Node(name, arena, new Vector3(0, 0, z));
        var board = o.AddComponent<MergeBoard>();
        board.isEnemy = enemy;
        board.cells = new Cell[Columns * Rows];
        for (int i = 0; i < board.cells.Length; i++) board.cells[i] = BuildCell(o.Transform, i, enemy);
        return board;
    }

    private static Cell BuildCell(Transform board, int index, bool enemy)
    {
        var o = Node("Cell_" + index, board, CellPosition(index, enemy));
        var cell = o.AddComponent<Cell>();
        var glow = Dress(o, PrimitiveShape.Cube, Highlight, new Vector3(2.05f, 0.05f, 2.05f), new Vector3(0, 0.05f, 0), emission: 0.7f);
        glow.Enabled = false;
        cell.meshRenderer = glow;
        var tiles = enemy ? EnemyTiles : PlayerTiles;
        int row = index / Columns, col = index % Columns;
        Mesh("Tile", o.Transform, PrimitiveShape.Cube, tiles[(row + col) & 1], Vector3.Zero, new Vector3(1.95f, 0.06f, 1.95f), offset: new Vector3(0, 0.03f, 0));
        // Only the player's board merges; the enemy's cells never play an effect.
        if (!enemy) cell.mergeEffect = new[] { Sparkle(o.Transform), Ring(o.Transform) };

        var fighter = SceneObject.Instantiate(FighterContent.Fighter, o.Transform);
        FighterLook.ApplySide(fighter, enemy);
        cell.character = fighter.GetComponent<CharacterManager>()!;
        return cell;
    }

    private static void Ground(Transform arena)
    {
        float start = PlayerBoardZ - 5.2f, end = EnemyBoardZ + 5.2f, mid = (start + end) * 0.5f, depth = end - start;
        // The floor reaches back under the camera's view of the near edge; the ring only surrounds the boards.
        float floorStart = FloorStart;
        Mesh("Floor", arena, PrimitiveShape.Cube, Floor, new Vector3(0, -0.18f, (floorStart + end) * 0.5f), new Vector3(14.5f, 0.4f, end - floorStart));
        Mesh("MidLine", arena, PrimitiveShape.Cube, Line, new Vector3(0, 0.03f, (PlayerBoardZ + EnemyBoardZ) * 0.5f), new Vector3(13f, 0.02f, 0.16f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -7f : 7f;
            bool far = (i & 2) != 0;
            var post = far ? FighterLook.EnemyColor : FighterLook.PlayerColor;
            Mesh("Post", arena, PrimitiveShape.Cylinder, post, new Vector3(x, 0.8f, far ? end - 0.3f : start + 0.3f), new Vector3(0.3f, 1.6f, 0.3f));
        }
        // Ropes on both long sides and the far end; the near end stays open so nothing hides the player's board.
        foreach (float h in new[] { 0.7f, 1.25f })
        {
            foreach (float x in new[] { -7f, 7f })
                Mesh("Rope", arena, PrimitiveShape.Cube, Rope, new Vector3(x, h, mid), new Vector3(0.06f, 0.06f, depth - 0.6f));
            Mesh("Rope", arena, PrimitiveShape.Cube, Rope, new Vector3(0, h, end - 0.3f), new Vector3(14f, 0.06f, 0.06f));
        }
    }

    private static ParticleEffect Sparkle(Transform cell)
    {
        var fx = Node("MergeSparkle", cell, new Vector3(0, 0.3f, 0)).AddComponent<ParticleEffect>();
        fx.Burst = 24;
        fx.Lifetime = 0.6f;
        fx.Speed = 3.5f;
        fx.Spread = 40f;
        fx.Gravity = 3f;
        fx.StartColor = new Color(1f, 0.9f, 0.3f);
        fx.EndColor = new Color(1f, 1f, 1f, 0f);
        fx.StartSize = 0.16f;
        fx.MaxParticles = 32;
        return fx;
    }

    private static ParticleEffect Ring(Transform cell)
    {
        var fx = Node("MergeRing", cell, new Vector3(0, 0.2f, 0)).AddComponent<ParticleEffect>();
        fx.Burst = 30;
        fx.Lifetime = 0.45f;
        fx.Speed = 4f;
        fx.Spread = 85f;
        fx.StartColor = Color.White;
        fx.EndColor = new Color(0.8f, 0.9f, 1f, 0f);
        fx.StartSize = 0.14f;
        fx.MaxParticles = 32;
        return fx;
    }

    private static ParticleEffect Confetti(Transform arena)
    {
        var fx = Node("Confetti", arena, new Vector3(0, 4f, PlayerBoardZ)).AddComponent<ParticleEffect>();
        fx.Burst = 160;
        fx.Lifetime = 2.2f;
        fx.Speed = 9f;
        fx.Spread = 50f;
        fx.Gravity = 6f;
        fx.StartColor = new Color(1f, 0.85f, 0.2f);
        fx.EndColor = new Color(1f, 0.3f, 0.65f, 0f);
        fx.StartSize = 0.2f;
        fx.EndSize = 0.1f;
        fx.UseRealTime = true;
        fx.MaxParticles = 200;
        return fx;
    }
}
