namespace Fennel.Game.Run;

/// <summary>Two saw discs on a spinning arm; its motion is the template's.</summary>
public class SawRotate2 : ObstacleObject
{
}
