using Fennel.Engine;
using Fennel.Game.Fighters;
using Fennel.Game.Levels;
using Fennel.Game.Merge;
using Fennel.Game.UI;

namespace Fennel.Tools.Bench;

/// <summary>
/// Fifteen against fifteen on the last level's arena: every enemy cell holds one of the level's own
/// enemies (the data's entries repeated over the empty cells) and every player cell the same fighter
/// as the enemy cell facing it. The fight starts as the fight button starts it; frames are timed from
/// the start until the fight is decided, fight after fight until enough frames are in.
/// </summary>
public sealed class FightScenario : BenchScenario
{
    /// <summary>The level whose army fills the boards.</summary>
    public const int Level = 24;
    /// <summary>A fight still undecided after this many frames is abandoned.</summary>
    public const int MaxFightFrames = 60 * 120;
    /// <summary>Fights tried before giving up on armies that decide at once.</summary>
    public const int MaxFights = 50;

    public override string Name => "fight 15v15";
    public override BenchBudget Budget => new(0.05, NoQuietAllocation: true);

    /// <summary>Fights decided while timing.</summary>
    public int FightsDecided { get; private set; }

    public override string Note => $"{FightsDecided} fights decided";

    public override BenchFigures Run(BenchSettings settings)
    {
        using var game = new BenchGame(Level);
        var step = () => game.Step();

        int warm = 0;
        for (int fights = 0; warm < settings.WarmupFrames; fights++)
        {
            if (fights > MaxFights) throw new InvalidOperationException($"Fights of level {Level} are decided before they can be timed.");
            StartFight(game);
            for (int f = 0; f < MaxFightFrames && !game.Level.IsDecided && warm < settings.WarmupFrames; f++, warm++) game.Step();
            if (game.Level.IsDecided) AfterTheFight(game);
        }

        var sampler = new FrameSampler(settings.Frames);
        using var bus = new EventWatch(game.World);
        Func<bool> quiet = bus.TakeQuiet;
        FightsDecided = 0;
        for (int fights = 0; !sampler.Full; fights++)
        {
            if (fights > MaxFights) throw new InvalidOperationException($"Fights of level {Level} are decided before they can be timed.");
            StartFight(game);
            Settle();
            bus.TakeSeen();
            for (int f = 0; f < MaxFightFrames && !game.Level.IsDecided && !sampler.Full; f++) sampler.Measure(step, quiet);
            if (!game.Level.IsDecided) continue;
            FightsDecided++;
            AfterTheFight(game);
        }
        return sampler.Figures();
    }

    /// <summary>
    /// Lets a decided fight end as it ends in play, untimed: the result screen comes up after its
    /// delay and goes when the player moves on. Otherwise it would come up, and stay, in the middle
    /// of the next fight, which play never does.
    /// </summary>
    private static void AfterTheFight(BenchGame game)
    {
        game.Step((int)MathF.Ceiling((MathF.Max(HUDSystem.WinResultDelay, HUDSystem.LossResultDelay) + 0.25f) / BenchGame.Frame));
        HUDSystem.Instance.HideAll();
        game.Step();
    }

    /// <summary>A fresh level with both boards full, then the fight start exactly as the fight button sends it.</summary>
    public static void StartFight(BenchGame game)
    {
        game.Spawn(Level);
        var level = game.Level;
        var arena = level.FinishBoxing ?? throw new InvalidOperationException("The level has no arena.");
        var enemyBoard = arena.enemyBoard ?? throw new InvalidOperationException("The arena has no enemy board.");
        var playerBoard = arena.mergeBoard ?? throw new InvalidOperationException("The arena has no player board.");
        var entries = DataManager.Instance?.EnemyEntries(enemyBoard.cells.Length) ?? new List<EnemyEntry>();
        if (entries.Count == 0) throw new InvalidOperationException($"Level {Level} has no enemies to copy.");

        var army = new (CharacterType type, int level)[enemyBoard.cells.Length];
        for (int i = 0; i < army.Length; i++) army[i] = (entries[i % entries.Count].type, entries[i % entries.Count].level);
        foreach (var e in entries) army[e.posIndex] = (e.type, e.level);
        for (int i = 0; i < army.Length; i++)
        {
            Put(enemyBoard, i, army[i].type, army[i].level);
            Put(playerBoard, i, army[i].type, army[i].level);
        }
        // Fighters shown for the first time start in the next frame; only started fighters hear the fight start.
        game.Step();
        level.enemy.Clear();
        level.enemy.AddRange(enemyBoard.ListPlayer());

        game.Game.StartFight();
    }

    private static void Put(MergeBoard board, int index, CharacterType type, int level)
    {
        var cell = board.cells[index];
        var fighter = cell.character;
        fighter.characterType = type;
        fighter.currentSkinIndex = level;
        fighter.SceneObject.SetActive(true);
        cell.canPut = false;
        fighter.GetCharacter();
    }
}
