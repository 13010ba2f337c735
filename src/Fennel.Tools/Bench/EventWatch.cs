using System.Reflection;
using Fennel.Engine;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Tools.Bench;

/// <summary>
/// Notes whether anything happened in the game: an event on the bus (its payload is copied for every
/// handler, and the handlers may start effects) or an entry in the log (the game logs its moments: a
/// jump, a join, a hit) or a save handed to the writer (a fighter landing on the board saves with no
/// event of its own). Frames with any of them are reported apart from quiet ones.
/// </summary>
public sealed class EventWatch : IDisposable
{
    private static readonly MethodInfo Register = Method(nameof(EventDispatcher.RegisterListener));
    private static readonly MethodInfo Remove = Method(nameof(EventDispatcher.RemoveListener));

    private readonly Action _heard;
    private readonly List<Type> _keys = new();
    private readonly EngineLog _log;
    private readonly Action<LogEntry>? _sink;
    private bool _seen;

    /// <summary>Listens to every event type the game declares and to the world's log.</summary>
    public EventWatch(World world)
    {
        _heard = () => _seen = true;
        _log = world.Log;
        _sink = _log.Sink;
        var previous = _sink;
        _log.Sink = entry =>
        {
            _seen = true;
            previous?.Invoke(entry);
        };
        foreach (var key in typeof(EventKey).GetNestedTypes())
        {
            if (!typeof(IEventParams).IsAssignableFrom(key) || key.ContainsGenericParameters) continue;
            Register.MakeGenericMethod(key).Invoke(EventDispatcher.Instance, new object[] { _heard });
            _keys.Add(key);
        }
    }

    /// <summary>True when an event was heard since the last call; clears the mark.</summary>
    public bool TakeSeen()
    {
        long saves = LocalDataManager.SavesHandedOver;
        bool seen = _seen || saves != _saves;
        _seen = false;
        _saves = saves;
        return seen;
    }

    private long _saves = LocalDataManager.SavesHandedOver;

    /// <summary>True when no event was heard since the last call; clears the mark.</summary>
    public bool TakeQuiet() => !TakeSeen();

    public void Dispose()
    {
        _log.Sink = _sink;
        foreach (var key in _keys) Remove.MakeGenericMethod(key).Invoke(EventDispatcher.Instance, new object[] { _heard });
        _keys.Clear();
    }

    // The overload taking a parameterless handler: the watch needs no payload.
    private static MethodInfo Method(string name)
    {
        foreach (var m in typeof(EventDispatcher).GetMethods())
        {
            if (m.Name != name || !m.IsGenericMethodDefinition) continue;
            var p = m.GetParameters();
            if (p.Length == 1 && p[0].ParameterType == typeof(Action)) return m;
        }
        throw new InvalidOperationException($"EventDispatcher has no {name}<T>(Action).");
    }
}
