using Fennel.Game.Combat;
using Fennel.Game.Fighters;
using Fennel.Game.Merge;

namespace Qor;

/// <summary>
/// The game's events. Each payload is a value record, copied on every dispatch; the lists
/// they carry are the dispatcher's live lists, passed by reference.
/// </summary>
public partial class EventKey : IEventParams
{
    /// <summary>The player's first touch started the run.</summary>
    public record struct OnStartGame : IEventParams;

    /// <summary>The saved coin count changed or should be shown again.</summary>
    public record struct GetCoin : IEventParams;

    /// <summary>A fighter was merged into level <c>id</c> of its type.</summary>
    public record struct MergeCharacter(int id, CharacterType type) : IEventParams;

    /// <summary>A level was spawned from the template of this level number.</summary>
    public record struct StartNewLevel(int level) : IEventParams;

    /// <summary>The fight started between these two armies.</summary>
    public record struct OnStartFight(List<Character> characters, List<Character> enemy) : IEventParams;

    /// <summary>A fighter died.</summary>
    public record struct OnCharacterDead(bool isEnemy, Character charDead) : IEventParams;

    /// <summary>A runner reached the finish.</summary>
    public record struct OnFinishGame : IEventParams;

    /// <summary>The crowd, lead first, is to jump onto the board.</summary>
    public record struct JumpToBoard(List<SceneObject> listChar) : IEventParams;

    /// <summary>The fight is over.</summary>
    public record struct CompleteLevel(bool isWin) : IEventParams;

    /// <summary>The run was lost.</summary>
    public record struct OnLose : IEventParams;

    /// <summary>An obstacle hit this runner.</summary>
    public record struct OnObstacleHit(SceneObject gameObject) : IEventParams;

    /// <summary>A floor button disarmed the obstacles.</summary>
    public record struct TriggerDestroyObstacle : IEventParams;

    /// <summary>A crowd runner touched this free ally.</summary>
    public record struct OnPlayerHit(SceneObject character) : IEventParams;

    /// <summary>The player released a dragged fighter.</summary>
    public record struct OnDropCharacter(int id, int skinId, float attack, CharacterManager character, CharacterType characterType) : IEventParams;

    /// <summary>The player picked up the fighter standing in board cell <c>id</c>.</summary>
    public record struct OnHoldingCharacter(SceneObject character, int id) : IEventParams;

    /// <summary>A fighter of this type was bought for this many coins.</summary>
    public record struct OnSpawnCharacter(CharacterType characterType, int cost) : IEventParams;

    /// <summary>The player's board changed: a fighter was dropped, merged, bought or landed from the run.</summary>
    public record struct BoardChanged : IEventParams;

    /// <summary>A runner of the crowd landed on the board: on a free cell as a fighter, or on a taken one as coins.</summary>
    public record struct RunnerLanded(bool onCell) : IEventParams;

    /// <summary>A won level's reward was paid into the record.</summary>
    public record struct RewardPaid(double coins) : IEventParams;

    /// <summary>The multiplied reward of the won card is earned (its video watched); the coins fly before it is paid.</summary>
    public record struct MultiplierEarned(int multiplier) : IEventParams;

    /// <summary>A fighter level of a type was unlocked for the first time: its card is to be shown.</summary>
    public record struct FighterUnlocked(CharacterType type, int level) : IEventParams;

    /// <summary>The fighters are to take their first targets.</summary>
    public record struct SortPositionCombat(Transform posChar) : IEventParams;
}
