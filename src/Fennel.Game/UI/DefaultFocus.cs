namespace Fennel.Game.UI;

/// <summary>Marks a panel's main button: the one Enter, Space or the pad's A presses before the focus is moved.</summary>
public sealed class DefaultFocus : Component
{
}
