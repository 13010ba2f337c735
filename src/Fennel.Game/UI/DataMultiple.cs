namespace Fennel.Game.UI;

/// <summary>One segment under the result panel's slider: its multiplier and the object that highlights it.</summary>
public struct DataMultiple
{
    public int multiple;
    public SceneObject? activeObject;

    public DataMultiple(int multiple, SceneObject? activeObject)
    {
        this.multiple = multiple;
        this.activeObject = activeObject;
    }
}
