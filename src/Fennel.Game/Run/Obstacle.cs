namespace Fennel.Game.Run;

/// <summary>A tag naming an obstacle's look and its model; no rule reads it.</summary>
public class Obstacle : Component
{
    public ObstacleType obstacleType;
    /// <summary>The obstacle's model.</summary>
    public SceneObject? obstacle;
}
