using Fennel.Game;
using Fennel.Game.Content;

namespace Fennel.Tools.Bench;

/// <summary>
/// A level spawn: the game manager replaces the level with a template and the frame it happens in
/// runs (the old level's destruction and the new one's first updates), over every template in turn,
/// round after round. One untimed round warms up.
/// </summary>
public sealed class SpawnScenario : BenchScenario
{
    public override string Name => "level spawn";
    /// <summary>Most bytes a spawn and its frame may allocate, on average.</summary>
    public const long MaxBytesPerSpawn = 512 * 1024;

    public override BenchBudget Budget => new(0.25, NoQuietAllocation: false, MaxBytesPerSpawn);

    public override string Note => $"{LevelTemplates.Count} templates, {_rounds} rounds";

    private int _rounds;

    public override BenchFigures Run(BenchSettings settings)
    {
        using var game = new BenchGame();
        int templates = LevelTemplates.Count;
        for (int n = 1; n <= templates; n++) game.Spawn(n);

        _rounds = settings.SpawnRounds;
        var sampler = new FrameSampler(settings.SpawnRounds * templates);
        int next = 1;
        Action spawn = () =>
        {
            game.Game.SpawnLevel(next);
            game.Step();
        };
        Settle();
        for (int round = 0; round < settings.SpawnRounds; round++)
        {
            for (next = 1; next <= templates; next++)
            {
                LocalDataManager.Instance.userData.currentLevel = next;
                sampler.Measure(spawn);
            }
        }
        return sampler.Figures();
    }
}
