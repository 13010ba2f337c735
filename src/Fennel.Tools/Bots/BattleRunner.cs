using Fennel.Game.Combat;
using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.Levels;
using Fennel.Game.Merge;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Tools.Bots;

/// <summary>
/// Fights one level with the game's own code and nothing else: a fresh world boots the game scene in a
/// throw-away data folder, the player's board is put into the save record, the level spawns from it,
/// and the fight starts the way the fight button starts it. Frames are stepped until the level
/// announces its outcome.
/// </summary>
public static class BattleRunner
{
    /// <summary>Length of one stepped frame.</summary>
    public const float Frame = 1f / 60f;
    /// <summary>A fight still undecided after this many game seconds counts as lost.</summary>
    public const float TimeLimit = 300f;

    /// <summary>
    /// Fights level <paramref name="level"/> with <paramref name="board"/> on the player's side, using
    /// the game's own level data or, when given, <paramref name="levelData"/> in its place.
    /// </summary>
    public static BattleOutcome Fight(int level, BotBoard board, string? levelData = null, int seed = 1)
    {
        // A world of its own: a game running in this process keeps its singletons, its bus and its record.
        return ThrowawayWorld.Run(seed, world => Run(world, level, board, levelData));
    }

    private static BattleOutcome Run(World world, int level, BotBoard board, string? levelData)
    {
        GameBoot.Start(world);
        if (levelData != null && DataManager.Instance != null)
            DataManager.Instance.textLevel = new TextAsset(GameContent.LevelDataPath, levelData);

        // The record is loaded while the scene wakes; the level is spawned from it on the first frame.
        var record = LocalDataManager.Instance.userData;
        board.WriteTo(record);
        record.currentLevel = level;
        world.Tick(Frame);
        world.Tick(Frame);

        var game = GameManager.Instance ?? throw new InvalidOperationException("The game scene has no game manager.");
        var lm = game.LevelManager ?? throw new InvalidOperationException($"Level {level} did not spawn.");
        var enemy = Summarise(lm.Enemy);

        bool? won = null;
        void OnComplete(EventKey.CompleteLevel e) => won ??= e.isWin;
        EventDispatcher.Instance.RegisterListener<EventKey.CompleteLevel>(OnComplete);

        var players = new List<Character>(game.StartFight());
        var player = Summarise(players);

        float t = 0f;
        while (won == null && t < TimeLimit)
        {
            world.Tick(Frame);
            t += Frame;
        }
        EventDispatcher.Instance.RemoveListener<EventKey.CompleteLevel>(OnComplete);

        int survivors = 0;
        foreach (var p in players) if (!p.IsDead) survivors++;
        return new BattleOutcome(won == true, won != null, t, player, enemy, won == true ? survivors : 0);
    }

    private static ArmySummary Summarise(List<Character> fighters)
    {
        var s = new ArmySummary();
        foreach (var f in fighters)
        {
            var holder = f.GetComponent<CharacterManager>();
            if (holder != null) s.Add(holder.characterType, holder.currentSkinIndex);
        }
        return s;
    }
}
