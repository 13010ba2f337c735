namespace Qor.Observer;

/// <summary>Keeps its handler registered from the owner's waking until the component is destroyed.</summary>
public class EventDestroyListener : EventListenerBase
{
    protected override bool Listening => HasWoken && !IsDestroyed;

    protected override void OnWoken() => listener?.Invoke(true);

    protected override void OnDestroy() => listener?.Invoke(false);
}
