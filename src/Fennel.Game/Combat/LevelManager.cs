namespace Fennel.Game.Combat;

/// <summary>Root component of every level. (Battle orchestration arrives with the fight; this holds the armies.)</summary>
public class LevelManager : Component
{
    public List<SceneObject> character = new();
    public FinishBoxing? finishBoxing;
    public List<Character> player = new();
    public List<Character> enemy = new();
    public int freeSlot;

    public FinishBoxing? FinishBoxing => finishBoxing;
    public List<Character> Enemy => enemy;

    /// <summary>Number of empty cells of the player's board.</summary>
    public int FreeCell()
    {
        var board = finishBoxing?.mergeBoard;
        if (board == null) return 0;
        int n = 0;
        foreach (var c in board.cells) if (!c.character.SceneObject.ActiveSelf) n++;
        return n;
    }
}
