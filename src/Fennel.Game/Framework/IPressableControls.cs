namespace Qor;

/// <summary>
/// A screen that names what a player can press on it: its cards and buttons, each under a name that
/// stays the same from build to build, with the box it covers. Each screen owns its own list, so a
/// button added to a screen is added to its list beside it. Tools that drive the window from outside
/// (the desktop host's UI map) walk the live screens that implement this instead of reaching into them.
/// </summary>
public interface IPressableControls
{
    /// <summary>The named elements showing now, each with its box; hidden ones are left out (see <see cref="PressableControls.Showing"/>).</summary>
    IEnumerable<(string Name, UIRect Box)> ShowingControls();
}
