namespace Fennel.Game.Merge;

/// <summary>A board of cells holding fighters.</summary>
public class MergeBoard : Component
{
    public Cell[] cells = Array.Empty<Cell>();
    public bool isEnemy;

    /// <summary>The fighters whose objects are active, in cell order.</summary>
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
}
