namespace Fennel.Engine;

/// <summary>Templates and assets by resource path, filled by the game at start.</summary>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _lazy = new(StringComparer.Ordinal);

    public void Register(string path, object asset) { _items[Normalize(path)] = asset; _lazy.Remove(Normalize(path)); }

    /// <summary>Registers an asset made on its first load (for example one parsed from an embedded file).</summary>
    public void RegisterLazy(string path, Func<object?> factory) { _lazy[Normalize(path)] = factory; _items.Remove(Normalize(path)); }

    public void Unregister(string path) { _items.Remove(Normalize(path)); _lazy.Remove(Normalize(path)); }

    public bool Contains(string path) => _items.ContainsKey(Normalize(path)) || _lazy.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (_items.TryGetValue(key, out var v)) return v as T;
        if (_lazy.TryGetValue(key, out var f))
        {
            var made = f();
            if (made == null) return null;
            _items[key] = made;
            _lazy.Remove(key);
            return made as T;
        }
        return null;
    }

    public IEnumerable<string> Paths => _items.Keys.Concat(_lazy.Keys);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
