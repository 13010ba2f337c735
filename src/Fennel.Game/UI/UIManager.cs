using Qor;

namespace Fennel.Game.UI;

/// <summary>Opens the lose panel when the run is lost.</summary>
public class UIManager : Component
{
    protected override void Start() => EventDispatcher.Instance.RegisterListener<EventKey.OnLose>(OnLose);

    protected override void OnDestroy() => EventDispatcher.Instance.RemoveListener<EventKey.OnLose>(OnLose);

    /// <summary>Shows the lose panel over whatever is shown.</summary>
    public void OnLose() => HUDSystem.Instance.Show<LosePanel>(null, HUDSystem.ShowType.KeepCurrent);
}
