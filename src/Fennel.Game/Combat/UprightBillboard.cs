namespace Fennel.Game.Combat;

/// <summary>
/// Keeps an object turned like the main camera whatever its parent does, so that a health bar's
/// fill, offset to the bar's left edge, stays on the left edge as the fighter turns.
/// </summary>
public sealed class UprightBillboard : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }
}
