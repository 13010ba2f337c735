using System.Reflection;
using Fennel.Game;
using Qor;

namespace Fennel.Tools.Bench;

/// <summary>
/// Notes whether any game event went over the bus, so that frames carrying an event (whose payload is
/// copied for every handler, and whose handlers may start effects) can be reported apart from quiet ones.
/// </summary>
public sealed class BusWatch : IDisposable
{
    private static readonly MethodInfo Register = Method(nameof(EventDispatcher.RegisterListener));
    private static readonly MethodInfo Remove = Method(nameof(EventDispatcher.RemoveListener));

    private readonly Action _heard;
    private readonly List<Type> _keys = new();
    private bool _seen;

    /// <summary>Listens to every event type the game declares.</summary>
    public BusWatch()
    {
        _heard = () => _seen = true;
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
        bool seen = _seen;
        _seen = false;
        return seen;
    }

    /// <summary>True when no event was heard since the last call; clears the mark.</summary>
    public bool TakeQuiet() => !TakeSeen();

    public void Dispose()
    {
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
