namespace Qor;

/// <summary>A wait in unscaled time that calls back once at its end and dies with its object.</summary>
internal sealed class RealTimeDelay : Component
{
    private float _remaining;
    private Action? _callback;

    /// <summary>Calls callback after seconds of real time, unless owner is destroyed first.</summary>
    public static void Schedule(SceneObject owner, float seconds, Action callback)
    {
        var delay = owner.AddComponent<RealTimeDelay>();
        delay._remaining = seconds;
        delay._callback = callback;
    }

    protected override void Update()
    {
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining > 0f) return;
        var callback = _callback;
        _callback = null;
        SceneObject.Destroy(this);
        callback?.Invoke();
    }
}
