namespace Fennel.Game.UI;

/// <summary>Keeps a button out of the keyboard focus (the top-bar pause button: Escape already does its job).</summary>
public sealed class NotFocusable : Component
{
}
