namespace Qor.Observer;

/// <summary>Keeps its handler registered from creation until the component is destroyed.</summary>
public class EventDestroyListener : EventListenerBase
{
    protected override void Awake() => listener?.Invoke(true);

    protected override void OnDestroy() => listener?.Invoke(false);
}
