namespace Qor.Observer;

/// <summary>Handlers keyed by an event name, with an optional untyped payload.</summary>
public class StringEventObserver : EventObserver<string, object?>
{
    /// <summary>Sets the trace context.</summary>
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
}
