namespace Fennel.Game.UI;

/// <summary>
/// Marks a button that starts a rewarded video. A screen's focus never starts on one: a keyboard player
/// pressing Enter to go on must not find themselves watching an ad. Tab and the arrows still reach it.
/// </summary>
public sealed class OpensVideo : Component
{
}
