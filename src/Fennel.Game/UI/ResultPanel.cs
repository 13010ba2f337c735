namespace Fennel.Game.UI;

/// <summary>The panel shown when a fight ends: the reward after a win, replay or skip after a loss.</summary>
public class ResultPanel : Panel
{
    /// <summary>Sets the panel up for a won (true) or lost (false) fight.</summary>
    public virtual void InitResult(bool isWin)
    {
        _ = isWin;
    }
}
