namespace Fennel.Game.Run;

/// <summary>A hammer swinging under an arch across the track; its motion is the template's.</summary>
public class ArchHammer : ObstacleObject
{
}
