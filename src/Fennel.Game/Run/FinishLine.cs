namespace Fennel.Game.Run;

/// <summary>Marks the finish; the run ends through the volume's "Finish" tag, not through this.</summary>
public class FinishLine : Component
{
    public bool isFinish = true;
}
