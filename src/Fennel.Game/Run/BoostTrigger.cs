namespace Fennel.Game.Run;

/// <summary>A marker volume on the track; it has no behaviour.</summary>
public class BoostTrigger : Component
{
}
