namespace Fennel.Game.UI;

/// <summary>A button of the same kind that swells more, always swells and never clicks aloud.</summary>
public class RippleButton : ButtonBase
{
    public RippleButton() => activeScale = 1.2f;

    protected override bool Swells => true;
    protected override bool RestoresOnRelease => interactable;
    protected override bool PlaysClickSound => false;
}
