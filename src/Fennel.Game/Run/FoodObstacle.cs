namespace Fennel.Game.Run;

/// <summary>A giant piece of food rolling across the track; its motion is the template's.</summary>
public class FoodObstacle : ObstacleObject
{
}
