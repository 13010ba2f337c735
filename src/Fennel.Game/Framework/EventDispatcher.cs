using System.Globalization;
using Qor.Observer;

namespace Qor;

/// <summary>
/// The process-wide event bus. Typed events are keyed by payload type; integer keys are the
/// framework's second, untyped scheme.
/// </summary>
public class EventDispatcher : Singleton<EventDispatcher>
{
    private IntEventObserver? intEventObserver;
    private ParamsEventObserver? paramsEventObserver;

    private IntEventObserver IntEventObserver => intEventObserver ??= new IntEventObserver();
    private ParamsEventObserver ParamsEventObserver => paramsEventObserver ??= new ParamsEventObserver();

    /// <summary>Number of typed handlers on the bus; destroyed levels must leave none behind.</summary>
    public int HandlerCount => paramsEventObserver?.HandlerCount ?? 0;

    /// <summary>Calls every handler of T, each with its own copy of eventParams.</summary>
    public void Dispatch<T>(T eventParams) where T : IEventParams => ParamsEventObserver.Dispatch(eventParams);

    /// <summary>Calls every handler of T without a payload.</summary>
    public void Dispatch<T>() where T : IEventParams => ParamsEventObserver.Dispatch<T>();

    /// <summary>Registers a handler of T taking the payload.</summary>
    public void RegisterListener<T>(Action<T> handler) where T : IEventParams => ParamsEventObserver.RegisterListener(handler);

    /// <summary>Registers a handler of T taking nothing.</summary>
    public void RegisterListener<T>(Action handler) where T : IEventParams => ParamsEventObserver.RegisterListener<T>(handler);

    /// <summary>Removes the handler of T equal to this one.</summary>
    public void RemoveListener<T>(Action<T> handler) where T : IEventParams => ParamsEventObserver.RemoveListener(handler);

    /// <summary>Removes the parameterless handler of T equal to this one.</summary>
    public void RemoveListener<T>(Action handler) where T : IEventParams => ParamsEventObserver.RemoveListener<T>(handler);

    /// <summary>Removes the typed handler registered under the payload type <paramref name="key"/>.</summary>
    internal void RemoveListener(Type key, Delegate handler) => paramsEventObserver?.RemoveListener(key, handler);

    /// <summary>Removes every handler of T.</summary>
    public void RemoveListener<T>() where T : IEventParams => ParamsEventObserver.RemoveListener<T>();

    /// <summary>Calls every handler of the integer key with value.</summary>
    public void Dispatch(int key, object? value)
    {
        IntObserverFor(key).Dispatch(key, value);
    }

    /// <summary>Registers a handler of the integer key taking the payload.</summary>
    public void RegisterListener(int key, Action<object?> handler) => IntObserverFor(key).RegisterListener(key, handler);

    /// <summary>Registers a handler of the integer key taking nothing.</summary>
    public void RegisterListener(int key, Action handler) => IntObserverFor(key).RegisterListener(key, handler);

    /// <summary>Removes the handler of the integer key equal to this one.</summary>
    public void RemoveListener(int key, Action<object?> handler) => IntObserverFor(key).RemoveListener(key, handler);

    /// <summary>Removes the parameterless handler of the integer key equal to this one.</summary>
    public void RemoveListener(int key, Action handler) => IntObserverFor(key).RemoveListener(key, handler);

    /// <summary>Removes every handler of the integer key.</summary>
    public void RemoveListener(int key) => IntObserverFor(key).RemoveListener(key);

    /// <summary>Removes every typed handler (integer keys are kept), then lets the runtime reclaim what they held.</summary>
    public void RemoveAllListener()
    {
        paramsEventObserver?.RemoveAllListener();
        // Optimized lets the runtime skip the collection when it would gain little.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }

    private IntEventObserver IntObserverFor(int key)
    {
        var observer = IntEventObserver;
        observer.SetLogPrefix(key.ToString(CultureInfo.InvariantCulture));
        return observer;
    }
}
