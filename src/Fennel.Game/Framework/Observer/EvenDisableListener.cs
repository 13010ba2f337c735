namespace Qor.Observer;

/// <summary>Keeps its handler registered while the component is enabled.</summary>
public class EvenDisableListener : EventListenerBase
{
    protected override void OnEnable() => listener?.Invoke(true);

    protected override void OnDisable() => listener?.Invoke(false);
}
