using System.Globalization;
using Fennel.Game.Course;
using Fennel.Game.Save;

namespace Fennel.Tools.Bench;

/// <summary>
/// A level spawn: the game manager replaces the level with a template and the frame it happens in
/// runs (the old level's destruction and the new one's first updates), over every template in turn,
/// round after round. The frame after each spawn, where the game collects what the spawn left young,
/// is timed too and held to the same budget (printed as "frame after"), and its bytes count as the
/// spawn's. Untimed rounds warm up first: enough spawns that the runtime has moved the spawn code to
/// its optimised tier (which it does after some thirty calls, in the background), so the timed rounds
/// measure spawns as a long session has them and not the runtime's one-off recompile.
/// </summary>
public sealed class SpawnScenario : BenchScenario
{
    public override string Name => "level spawn";
    /// <summary>Most bytes a spawn and its frame may allocate, on average.</summary>
    public const long MaxBytesPerSpawn = 512 * 1024;

    public override BenchBudget Budget => new(0.25, NoQuietAllocation: false, MaxBytesPerSpawn);

    public override string Note => string.Create(CultureInfo.InvariantCulture,
        $"{LevelTemplates.Count} templates, {_rounds} rounds; frame after: median {_after.Median:0.0000} p99 {_after.P99:0.0000}, bytes mean {_after.BytesMean:0}");

    /// <summary>The figures of the frames that followed the spawns in the last run.</summary>
    public BenchFigures FrameAfter => _after;

    public override bool Within(BenchFigures figures)
        => Budget.Holds(figures) && _after.Samples > 0 && _after.Median <= Budget.FrameShare && _after.P99 <= Budget.FrameShare
           && figures.BytesMean + _after.BytesMean <= MaxBytesPerSpawn;

    private BenchFigures _after;

    /// <summary>Untimed rounds over every template before the timed ones.</summary>
    public const int WarmupRounds = 3;

    private int _rounds;

    public override BenchFigures Run(BenchSettings settings)
    {
        using var game = new BenchGame();
        int templates = LevelTemplates.Count;
        int warmup = settings == BenchSettings.Smoke ? 1 : WarmupRounds;
        for (int round = 0; round < warmup; round++)
            for (int n = 1; n <= templates; n++) game.Spawn(n);

        _rounds = settings.SpawnRounds;
        var sampler = new FrameSampler(settings.SpawnRounds * templates);
        int next = 1;
        Action spawn = () =>
        {
            game.Game.SpawnLevel(next);
            game.Step();
        };
        var after = new FrameSampler(settings.SpawnRounds * templates);
        Action step = () => game.Step();
        Settle();
        for (int round = 0; round < settings.SpawnRounds; round++)
        {
            for (next = 1; next <= templates; next++)
            {
                LocalDataManager.Instance.userData.currentLevel = next;
                sampler.Measure(spawn);
                after.Measure(step);
            }
        }
        _after = after.Figures();
        return sampler.Figures();
    }
}
