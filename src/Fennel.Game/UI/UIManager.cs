using Qor;

namespace Fennel.Game.UI;

/// <summary>Opens the lose panel when the run is lost.</summary>
public class UIManager : Component
{
    protected override void Start() => this.Listen<EventKey.OnLose>(OnLose);

    /// <summary>Shows the lose panel over whatever is shown.</summary>
    public void OnLose() => HUDSystem.Instance.Show<LosePanel>(null, HUDSystem.ShowType.KeepCurrent);
}
