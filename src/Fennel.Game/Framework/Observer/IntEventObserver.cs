namespace Qor.Observer;

/// <summary>Handlers keyed by an integer event id, with an optional untyped payload.</summary>
public class IntEventObserver : EventObserver<int, object?>
{
    /// <summary>Sets the trace context.</summary>
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
}
