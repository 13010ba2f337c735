namespace Fennel.Tools.Bench;

/// <summary>One measured situation of the game, run on a fresh headless game.</summary>
public abstract class BenchScenario
{
    /// <summary>Short name printed at the start of the scenario's line.</summary>
    public abstract string Name { get; }

    /// <summary>What the scenario must keep to.</summary>
    public abstract BenchBudget Budget { get; }

    /// <summary>What the last run saw besides the figures (crowd sizes, fights decided), printed after them.</summary>
    public virtual string Note => "";

    /// <summary>True when the figures (and what the run saw) keep to the scenario's limits.</summary>
    public virtual bool Within(BenchFigures figures) => Budget.Holds(figures);

    /// <summary>Builds the situation, warms it up and times it.</summary>
    public abstract BenchFigures Run(BenchSettings settings);

    /// <summary>
    /// Lets the machine settle before timing: what the set-up left behind is collected now, not in
    /// the middle of the timed frames.
    /// </summary>
    protected static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
