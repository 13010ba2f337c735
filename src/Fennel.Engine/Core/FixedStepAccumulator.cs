namespace Fennel.Engine;

/// <summary>
/// Runs fixed steps while the fixed clock is behind the scaled clock. The scaled delta fed in is
/// already capped by the world, so a long frame runs at most a third of a second of catch-up steps.
/// </summary>
public sealed class FixedStepAccumulator
{
    /// <summary>Length of one fixed step, in seconds.</summary>
    public float Step { get; }
    /// <summary>Most steps one frame runs; a larger backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; }
    private double _scaledClock;
    private double _fixedClock;

    /// <summary>Makes an accumulator with the given step length and per-frame cap.</summary>
    public FixedStepAccumulator(float step = 0.02f, int maxStepsPerFrame = 17)
    {
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Advances the scaled clock and returns how many fixed steps to run now.</summary>
    public int Advance(float scaledDelta)
    {
        _scaledClock += scaledDelta;
        int steps = 0;
        // A small tolerance so that 0.02 s frames run exactly one step despite float rounding.
        while (_fixedClock + Step <= _scaledClock + 1e-6 && steps < MaxStepsPerFrame)
        {
            _fixedClock += Step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _fixedClock + Step <= _scaledClock) _fixedClock = _scaledClock;
        return steps;
    }

    /// <summary>Scaled seconds covered by the steps run so far.</summary>
    public double FixedClock => _fixedClock;
}
