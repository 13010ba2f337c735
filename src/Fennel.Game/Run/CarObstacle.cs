namespace Fennel.Game.Run;

/// <summary>A parked toy car beside the track that runners can shove; it reports no hit.</summary>
public class CarObstacle : Component
{
    /// <summary>The car's body.</summary>
    public Rigidbody? rb;
    public bool hasChangeMass;
}
