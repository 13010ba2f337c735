namespace Fennel.Game.Run;

/// <summary>A large saw disc spinning in a slot of the track; its motion is the template's.</summary>
public class CircleSaw : ObstacleObject
{
}
