namespace Qor.Observer;

/// <summary>Keeps its handler registered while the component is enabled (never before its owner has woken).</summary>
public class EvenDisableListener : EventListenerBase
{
    protected override bool Listening => HasWoken && IsActiveAndEnabled;

    protected override void OnEnable() => listener?.Invoke(true);

    protected override void OnDisable() => listener?.Invoke(false);
}
