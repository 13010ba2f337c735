namespace Fennel.Game.Combat;

/// <summary>The arena at the end of the course: both boards and the camera pose of the board phase.</summary>
public class FinishBoxing : Component
{
    public Transform? bosPosition;
    public Transform? charPosition;
    public ParticleEffect? confetti;
    public Camera? camera;
    public MergeBoard? mergeBoard;
    public MergeBoard? enemyBoard;
    public Transform? camMovePos;

    public Transform? BosPosition => bosPosition;
}
