using Fennel.Game.Merge;
using Qor;

namespace Fennel.Game.Combat;

/// <summary>
/// The arena at the end of the course: both boards, the camera pose of the board and fight phases,
/// and the confetti of a win. It gives the fighters their first targets shortly after the fight starts.
/// </summary>
public class FinishBoxing : Component
{
    /// <summary>Real-time seconds between the fight start and the first targeting.</summary>
    public const float TargetingDelay = 0.15f;

    public Transform? bosPosition;
    /// <summary>Sent with the first targeting.</summary>
    public Transform? charPosition;
    /// <summary>Played when the player wins the fight.</summary>
    public ParticleEffect? confetti;
    public Camera? camera;
    /// <summary>The player's board.</summary>
    public MergeBoard? mergeBoard;
    /// <summary>The enemy board.</summary>
    public MergeBoard? enemyBoard;
    /// <summary>Where the camera stands for the board and fight phases.</summary>
    public Transform? camMovePos;

    public Transform? BosPosition => bosPosition;

    protected override void Start()
    {
        this.Listen<EventKey.CompleteLevel>(OnCompleteLevel);
        this.Listen<EventKey.OnStartFight>(OnStartFight);
    }

    private void OnStartFight()
    {
        Tween.Delay(SceneObject, TargetingDelay,
            () => EventDispatcher.Instance.Dispatch(new EventKey.SortPositionCombat(charPosition ?? Transform))).SetRealTime();
    }

    private void OnCompleteLevel(EventKey.CompleteLevel e)
    {
        if (e.isWin) confetti?.Play();
    }
}
