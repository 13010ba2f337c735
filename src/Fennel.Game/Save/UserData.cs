namespace Fennel.Game.Save;

/// <summary>
/// The player's whole progress. Field order is the key order of the saved JSON; the constructor
/// sets nothing, so a new record is all zeros and empty lists until first-run values are applied.
/// </summary>
[Serializable]
public sealed class UserData
{
    public List<string> LevelData = new();
    public List<int> boardData = new();
    public List<int> characterType = new();
    public int currentLevel;
    public double coin;
    public float CoinComplete;
    public int meleeCost;
    public int rangeCost;
    public List<int> meleeLock = new();
    public List<int> rangeLock = new();

    /// <summary>A copy whose numbers can be changed without touching this record (the lists are shared).</summary>
    internal UserData ShallowCopy() => (UserData)MemberwiseClone();
}
