namespace Fennel.Game.Run;

/// <summary>A saw disc sliding along a rail; its motion is the template's.</summary>
public class LineSaw : ObstacleObject
{
}
